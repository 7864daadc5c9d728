/*
 * Records its hooks as "label.hook" in a list that tests may replace to share it between probes,
 * and offers an update callback and a coroutine for work inside a frame.
 */
using System.Collections;
using Somnia.Engine.Core;

namespace Somnia.Tests.Engine.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> journal = new();
    public string label = "probe";
    public Action? onUpdate;

    void Note(string hook) => journal.Add(label + "." + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// The note comes first, so the journal shows the Update even when the callback throws.
    /// </summary>
    protected override void Update() { Note("Update"); onUpdate?.Invoke(); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Later() => Note("Later");

    /// <summary>
    /// Nothing is logged until the coroutine is first advanced; then come the wait and one more
    /// frame.
    /// </summary>
    public IEnumerator Steps(List<string> log, float wait)
    {
        log.Add("first");
        yield return new WaitSeconds(wait);
        log.Add("after " + Runtime.Time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        yield return null;
        log.Add("next frame " + Runtime.FrameCount);
    }
}
