using System.Collections;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Scenes;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.UI;

/// <summary>
/// The loading screen: a bar, the percentage and a random hint over a scene that loads in the
/// background. Its object survives scene loads, so the screen stays up over the new scene until
/// the load has finished; one copy serves the whole game.
/// </summary>
public sealed class LevelLoading : Behaviour
{
    public static readonly string[] Hints =
    {
        "Hint: Tap the screen to effect the beams.",
        "Hint: Horizontally moving beams can be tricky, stop them at the left or right.",
        "Hint: Use Z Coins to Unlock new Pyjamas!",
        "Hint: Watching an Ad will reward you Z coins!",
        "Hint: Think quick! React quicker to Beams that move upward",
    };

    static readonly string[] percentTexts = BuildPercentTexts();

    SceneLoadOperation? operation;
    public SceneObject? loadingScreen;
    public Slider? loadingBar;
    public TextLabel? progressText;
    public TextLabel? hintText;
    int hintInt;
    RoutineHandle loading;

    /// <summary>The load in progress, or null.</summary>
    public SceneLoadOperation? Operation => operation;

    /// <summary>Number of the hint shown last, 1 to 5 (0 before the first).</summary>
    public int HintNumber => hintInt;

    static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    protected override void Awake()
    {
        // Every scene that carries a loading screen would otherwise add one more surviving copy.
        var all = new List<LevelLoading>();
        Runtime.FindAll(all, includeInactive: true);
        for (int i = 0; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i], this) || all[i].IsDestroyed || !all[i].SceneObject.KeptAcrossLoads) continue;
            Runtime.DestroyNow(SceneObject);
            return;
        }
        Runtime.KeepAcrossLoads(SceneObject);
    }

    /// <summary>The copy that serves the game, or null.</summary>
    public static LevelLoading? Find(Runtime rt)
    {
        var found = rt.FindFirst<LevelLoading>(includeInactive: true);
        return found is not null && !found.IsDestroyed ? found : null;
    }

    /// <summary>Loads <paramref name="name"/> behind the loading screen, or straight away in a scene without one.</summary>
    public static void Open(Runtime rt, string name)
    {
        var screen = Find(rt);
        if (screen is not null && screen.IsActiveAndEnabled) screen.LoadLevel(name);
        else rt.Scenes.Load(name);
    }

    public void LoadLevel(string name)
    {
        UpdateProgressUI(0f);
        loadingScreen?.SetActive(true);
        ShowRandomHint();
        // A second load replaces the first in the engine, so the older routine would wait forever.
        if (loading.IsRunning) StopRoutine(loading);
        loading = StartRoutine(LoadAsynchronously(name));
    }

    public IEnumerator LoadAsynchronously(string name)
    {
        operation = Runtime.Scenes.LoadAsync(name);
        if (operation is null)
        {
            // The engine has named the scene in the log; the game stays where it is.
            loadingScreen?.SetActive(false);
            yield break;
        }
        var op = operation;
        while (true)
        {
            bool done = op.IsDone;
            UpdateProgressUI(op.Progress);
            if (done)
            {
                operation = null;
                loadingScreen?.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    public void UpdateProgressUI(float progress)
    {
        if (loadingBar is not null) loadingBar.Value = progress;
        if (progressText is not null) progressText.Text = PercentText(progress);
    }

    /// <summary>The caption of a progress: whole percent, truncated ("45%" for 0.456).</summary>
    public static string PercentText(float progress)
    {
        int percent = (int)(progress * 100f);
        if (percent >= 0 && percent < percentTexts.Length) return percentTexts[percent];
        return percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void ShowRandomHint()
    {
        hintInt = Runtime.Random.Range(1, 6);
        Runtime.Log.Write(LogLevel.Debug, hintNumbers[hintInt]);
        if (hintText is not null) hintText.Text = Localiser.Translate(Hints[hintInt - 1]);
    }

    static readonly string[] hintNumbers = { "0", "1", "2", "3", "4", "5" };
}
