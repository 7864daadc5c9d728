using Somnia.Engine.Core;
using Somnia.World;

namespace Somnia.UI;

/// <summary>
/// Teaches the one rule of the first game: when the first bridge needs a tap, a short line says
/// so, until the player has swung a bridge. That is stored, so the hint never shows again.
/// </summary>
public sealed class FirstGameHint : Behaviour
{
    public const string BRIDGE_SWUNG_KEY = "TARNU_BRIDGE_SWUNG";

    public PlayerController? player;

    /// <summary>The hint's line on the screen.</summary>
    public SceneObject? hint;

    bool shown;

    /// <summary>True once the player has swung a bridge (in this game or an earlier one).</summary>
    public bool Learnt => Runtime.Settings.GetInt(BRIDGE_SWUNG_KEY, 0) == 1;

    protected override void Start()
    {
        Show(false);
        if (Learnt) Enabled = false;
    }

    protected override void Update()
    {
        var pc = player;
        if (!Alive(pc)) return;
        if (!pc!.isRunning)
        {
            if (shown) Show(false);
            return;
        }
        if (pc.touchDisable)
        {
            // A tap swung the bridges: the rule is learnt, for good.
            Show(false);
            Runtime.Settings.SetInt(BRIDGE_SWUNG_KEY, 1);
            Runtime.Settings.Save();
            Enabled = false;
            return;
        }
        if (!shown && pc.NextBridgeNeedsTap()) Show(true);
    }

    void Show(bool on)
    {
        shown = on;
        if (SceneObject.Alive(hint) && hint!.ActiveSelf != on) hint.SetActive(on);
    }
}
