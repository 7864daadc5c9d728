using Somnia.UI;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.UI;

namespace Somnia.Progression;

/// <summary>
/// The store on a desktop, on top of the carousel's drag: Left and Right or the mouse wheel move one
/// character, Enter chooses (or buys, when the unlock button is offered), Escape goes back to the game
/// without changing the choice. Also shows the middle character's name. The store is a screen of the
/// stack: its keys count only while it is on top (never behind a dialog).
/// </summary>
public sealed class CharacterStoreControls : Behaviour
{
    public CharacterScroller? scroller;

    /// <summary>Shows the name of the character in the middle.</summary>
    public TextLabel? characterNameText;

    /// <summary>The store's canvas: its buttons take the pointer and the focus ring.</summary>
    public SceneObject? storeCanvas;

    GameScreen? screen;

    protected override void Start()
    {
        screen = new GameScreen(ScreenStack.Store, storeCanvas, UiLayer.Base, FocusMode.OnDemand, Back);
        ScreenStack.Of(Runtime).ShowBase(screen);
    }

    protected override void OnDestroy()
    {
        if (screen is not null) ScreenStack.Current?.Hide(screen);
    }

    protected override void Update()
    {
        if (!Alive(scroller) || screen is null || !ScreenStack.Of(Runtime).IsTop(screen)) return;
        var input = Runtime.Input;
        float wheel = input.GetAxis("Mouse ScrollWheel");
        if (input.GetKeyDown(Key.Right) || wheel < 0f) scroller.Step(1);
        else if (input.GetKeyDown(Key.Left) || wheel > 0f) scroller.Step(-1);
        // Like the buttons, it waits for the store to settle: the second Enter of a double press on
        // the game-over screen's store button chose the middle character at once.
        if (input.GetKeyDown(Key.Enter) && !Runtime.Ui.Settling) scroller.Confirm();
    }

    protected override void LateUpdate()
    {
        if (!Alive(characterNameText) || !Alive(scroller)) return;
        var middle = scroller.currentCharacter;
        var character = SceneObject.Alive(middle) ? middle.GetComponent<Character>() : null;
        // The same string each frame: the label only changes when the middle character does.
        characterNameText.Text = character?.characterName ?? "";
    }

    /// <summary>Shows the previous character (the left arrow button).</summary>
    public void Previous() => scroller?.Step(-1);

    /// <summary>Shows the next character (the right arrow button).</summary>
    public void Next() => scroller?.Step(1);

    /// <summary>Leaves the store for the game; the stored choice stays as it was.</summary>
    public void Back()
    {
        var manager = CharacterManager.Instance;
        if (Alive(manager)) manager.CloseStore();
        LevelLoading.Open(Runtime, CharacterScroller.GameScene);
    }
}
