namespace Somnia.Platform.Push;

/// <summary>The service's description of a remote notification the player opened.</summary>
/// <param name="Title">The notification's title.</param>
/// <param name="Body">Its text.</param>
/// <param name="Data">Extra values sent with it.</param>
public sealed record OpenedNotification(string Title, string Body, IReadOnlyDictionary<string, string>? Data = null);
