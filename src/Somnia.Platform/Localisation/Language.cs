namespace Somnia.Platform.Localisation;

/// <summary>A language the game's labels come in.</summary>
/// <param name="Code">Two-letter code: "en", "fr", "de", "es".</param>
/// <param name="EnglishName">Its name in English.</param>
/// <param name="NativeName">Its name in itself, as the language screen lists it.</param>
public sealed record Language(string Code, string EnglishName, string NativeName);
