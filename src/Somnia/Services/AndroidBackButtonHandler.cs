using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;

namespace Somnia.Services;

/// <summary>
/// Answers the back key (Escape on the desktop) with the exit prompt: yes quits, no plays on. Texts left
/// at the game's own labels show in the chosen language; others as the designer wrote them.
/// </summary>
public sealed class AndroidBackButtonHandler : Behaviour
{
    public string title = "Exit Game";
    public string message = "Are you sure you want to exit?";
    public string yesButton = "Yes";
    public string noButton = "No";

    Action<int>? completed;

    protected override void Update()
    {
        // A scene with screens of its own hands the key to the top one; this answers only where none is up.
        if (!Runtime.Input.GetKeyDown(Key.Escape) || Runtime.Ui.Screens.Count > 0) return;
        var alert = NativeAlerts.ShowTwoButtonAlert(
            Localiser.Translate(title), Localiser.Translate(message), Localiser.Translate(yesButton), Localiser.Translate(noButton));
        if (alert is null) return;
        completed ??= OnCompleted;
        alert.Completed += completed;
    }

    void OnCompleted(int buttonIndex)
    {
        if (buttonIndex == 0) Runtime.Device.Quit();
    }
}
