using System.Text.Json;
using Somnia.Engine.Core;
using Somnia.Progression;

namespace Somnia.UI;

// What the trace reports of the screens.
public sealed partial class UIManager
{
    /// <summary>The screen elements whose switching the trace reports: the name (the field's and the object's) and where it is.</summary>
    static readonly (string Name, Func<UIManager, SceneObject?> Element)[] Traced =
    {
        ("mainCanvas", static u => u.mainCanvas),
        ("settingsCanvas", static u => u.settingsCanvas),
        ("languageSettingsCanvas", static u => u.languageSettingsCanvas),
        ("aboutCanvas", static u => u.aboutCanvas),
        ("header", static u => u.header),
        ("title", static u => u.title),
        ("score", static u => Alive(u.score) ? u.score.SceneObject : null),
        ("tapToStart", static u => u.tapToStart),
        ("tapToContinue", static u => u.tapToContinue),
        ("characterSelectBtn", static u => u.characterSelectBtn),
        ("menuSettingsBtn", static u => u.menuSettingsBtn),
        ("menuButtons", static u => u.menuButtons),
        ("newBest", static u => u.newBest),
        ("dailyRewardBtn", static u => u.dailyRewardBtn),
        ("leaderboardBtn", static u => u.leaderboardBtn),
        ("shareUI", static u => u.shareUI),
        ("continueLostGame", static u => u.continueLostGame),
        ("continueByCoinsBtn", static u => u.continueByCoinsBtn),
        ("continueByAdsBtn", static u => u.continueByAdsBtn),
        ("watchForCoinsBtn", static u => u.watchForCoinsBtn),
        ("watchForDoubleCoinsBtn", static u => u.watchForDoubleCoinsBtn),
        ("rewardUI", static u => u.rewardUI),
    };

    /// <summary>Names of the elements the player can see now (active in the hierarchy), in a fixed order.</summary>
    public void GetVisibleElements(List<string> into)
    {
        into.Clear();
        for (int i = 0; i < Traced.Length; i++)
            if (IsActive(Traced[i].Element(this))) into.Add(Traced[i].Name);
    }

    static void WriteTraceState(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        var ui = _uiManager;
        if (Alive(ui))
        {
            var names = new List<string>();
            ui.GetVisibleElements(names);
            foreach (var n in names) w.WriteStringValue(n);
        }
        else if (CharacterScroller.Current is { } store)
        {
            // The store scene has no screen controller: its carousel names what it shows.
            var names = new List<string>();
            store.GetVisibleElements(names);
            foreach (var n in names) w.WriteStringValue(n);
        }
        w.WriteEndArray();
    }
}
