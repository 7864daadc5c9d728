namespace Somnia.Engine.Core;

/// <summary>
/// Named commands the game offers to automation (scripts, debug keys): "start", "autopilot"...
/// The host runs them by name; a missing one is reported, never thrown.
/// </summary>
public sealed class CommandRegistry
{
    readonly Dictionary<string, Func<string[], string?>> commands = new(StringComparer.Ordinal);

    /// <summary>Registers a command; the handler returns null on success or an error text.</summary>
    public void Register(string name, Func<string[], string?> handler) => commands[name] = handler;

    /// <summary>Forgets the command of this name only while <paramref name="handler"/> is the one registered under it.</summary>
    public void Unregister(string name, Func<string[], string?> handler)
    {
        if (commands.TryGetValue(name, out var h) && h.Equals(handler)) commands.Remove(name);
    }

    /// <summary>Whether a command of this name is registered.</summary>
    public bool Has(string name) => commands.ContainsKey(name);

    /// <summary>Runs a command; returns null on success or the reason it failed.</summary>
    public string? Run(string name, params string[] args)
    {
        if (!commands.TryGetValue(name, out var h)) return $"no '{name}' command in this scene";
        try { return h(args); }
        catch (Exception e) { return $"'{name}' failed: {e.Message}"; }
    }
}
