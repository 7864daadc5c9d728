using Somnia.Engine.Core;
using Somnia.UI;

namespace Somnia.World;

/// <summary>Leaves the splash: <see cref="waitTime"/> seconds after it starts, it tells the splash to load the next scene.</summary>
public sealed class Timer : Behaviour
{
    public const string RunEventName = "RunEvent";

    public LoadScene? ls_Script;
    public float waitTime = 4f;

    protected override void Start()
    {
        CallLater(RunEventName, waitTime);
    }

    public void RunEvent()
    {
        if (ls_Script is null)
        {
            Runtime.Log.Write(Engine.Diagnostics.LogLevel.Error, $"The timer on '{SceneObject.Name}' has no splash to leave.");
            return;
        }
        ls_Script.Load();
    }
}
