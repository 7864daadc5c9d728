using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Game;

/// <summary>
/// The game controller's script commands: "start", as the title's tap starts a game, and
/// "autopilot on|off"; the window's autopilot key toggles the same autopilot.
/// </summary>
internal sealed class GameCommands
{
    const string Start = "start";
    const string AutopilotName = "autopilot";

    readonly GameManager game;

    public GameCommands(GameManager game) => this.game = game;

    public void Register(CommandRegistry commands)
    {
        commands.Register(Start, StartCommand);
        commands.Register(AutopilotName, AutopilotCommand);
    }

    // Another scene's controller may have registered since; only drop our own commands.
    public void Unregister(CommandRegistry commands)
    {
        commands.Unregister(Start, StartCommand);
        commands.Unregister(AutopilotName, AutopilotCommand);
    }

    string? StartCommand(string[] args)
    {
        var player = game.playerController;
        if (player is null) return "no walker in this scene";
        if (player.isRunning) return "the game is already running";
        if (player.playerFell) return "the walker has fallen; continue or restart first";
        // As the title's tap would: the screens may still be refusing starts.
        var screens = game.uIManager;
        if (screens is not null && (screens is not Component c || Component.Alive(c)))
        {
            if (!screens.CanStartGame) return "the title does not take a start yet";
            screens.StartGame();
            return null;
        }
        game.StartGame();
        return null;
    }

    string? AutopilotCommand(string[] args)
    {
        if (args.Length != 1 || (args[0] != "on" && args[0] != "off")) return "autopilot takes on or off";
        var pilot = Pilot();
        pilot.Enabled = args[0] == "on";
        Announce(pilot);
        return null;
    }

    public void ToggleAutopilot()
    {
        var pilot = Pilot();
        pilot.Enabled = !pilot.Enabled;
        Announce(pilot);
    }

    Autopilot Pilot() => game.GetComponent<Autopilot>() ?? game.SceneObject.AddComponent<Autopilot>();

    static void Announce(Autopilot pilot) => Log.Info(pilot.Enabled ? "Autopilot on." : "Autopilot off.");
}
