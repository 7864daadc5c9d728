using System.Text.Json;
using System.Text.Json.Nodes;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Storage;

namespace Somnia.Platform.Services;

/// <summary>
/// One JSON file of a service, the same for each: it loads only a regular file of bounded size, takes
/// any failure to read it as the service's JSON (not JSON, a repeated key, a lone surrogate, a wrong
/// type, a folder or a pipe in its place) as damage, which is moved aside with one line while the
/// service starts afresh, and it saves atomically through the store.
/// </summary>
public sealed class ServiceFile
{
    /// <summary>The largest service file read: the biggest of them holds a few dozen entries.</summary>
    public const int MaxBytes = 1024 * 1024;

    static readonly JsonDocumentOptions strict = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    readonly IServiceStore store;
    readonly string what, fresh;
    readonly int maxBytes;

    /// <param name="store">Where the file lives.</param>
    /// <param name="name">The file's name in the store.</param>
    /// <param name="what">What the file is, for the log ("leaderboard file").</param>
    /// <param name="fresh">The sentence that says how the service goes on without it ("Starting with empty leaderboards.").</param>
    /// <param name="maxBytes">The largest file read; <see cref="MaxBytes"/> unless the file holds a long list.</param>
    public ServiceFile(IServiceStore store, string name, string what, string fresh, int maxBytes = MaxBytes)
    {
        this.maxBytes = maxBytes;
        this.store = store;
        Name = name;
        this.what = what;
        this.fresh = fresh;
    }

    public string Name { get; }

    /// <summary>
    /// Hands the file's root object to <paramref name="read"/>. True when it was read; false when there is
    /// none or it was unusable, in which case <paramref name="reset"/> has undone whatever
    /// <paramref name="read"/> had taken in and one warning says why.
    /// </summary>
    public bool Load(Action<JsonElement> read, Action reset)
    {
        var file = store.Read(Name, maxBytes);
        switch (file.Status)
        {
            case FileReadStatus.Missing:
                return false;
            case FileReadStatus.Failed:
                Log.Warning($"Could not read the {what} {store.Describe(Name)}: {SafeFile.Sentence(file.Problem)} {fresh}");
                return false;
            case FileReadStatus.Refused:
                Log.Warning($"The {what} {store.Describe(Name)} is not usable: {SafeFile.Sentence(file.Problem)} {store.MoveAside(Name)} {fresh}");
                return false;
        }
        try
        {
            using var document = JsonDocument.Parse(file.Bytes ?? [], strict);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("It does not hold a JSON object.");
            read(document.RootElement);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reset();
            Log.Warning($"The {what} {store.Describe(Name)} is damaged: {Reason(e)} {store.MoveAside(Name)} {fresh}");
            return false;
        }
    }

    /// <summary>Writes <paramref name="root"/> in place of the file; false (with an error in the log) when it could not be.</summary>
    public bool Save(JsonNode root)
    {
        string text;
        try
        {
            text = ServiceJson.WriteIndented(root);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Could not write the {what} {store.Describe(Name)}: {SafeFile.Sentence(e.Message)}");
            return false;
        }
        return store.Write(Name, text);
    }

    static string Reason(Exception e) => e switch
    {
        JsonException j => SafeFile.Sentence("it is not valid JSON: " + FirstLine(j.Message)),
        _ => SafeFile.Sentence(FirstLine(e.Message)),
    };

    static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
