using System.Collections;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Services;

namespace Somnia.UI;

// The continue offer after a fall: its countdown, continuing by coins or by a video, and the walker put back.
public sealed partial class UIManager
{
    public void ShowContinueLostGameUI(bool canUseCoins, bool canWatchAd)
    {
        if (Alive(continuePriceText) && Alive(gameManager)) continuePriceText.SetNumber(gameManager.coinsToRecover);
        SetActive(continueByCoinsBtn, canUseCoins);
        SetActive(continueByAdsBtn, canWatchAd);
        ArrangeContinueButtons();
        SetActive(continueLostGame, true);
        if (Alive(timerAnim)) timerAnim.Speed = 1f;
        lostActions = StartRoutine(PlayerLostActions());
    }

    public IEnumerator PlayerLostActions()
    {
        yield return wait1;
        if (Alive(timerAnim)) timerAnim.SetTrigger(GameOverTrigger);
        yield return wait5;
        if (!gameEnded && !gameResumed) EndGame();
    }

    void StopCountdown()
    {
        StopRoutine(lostActions);
        lostActions = null;
        // The ring stops where it is, so it never reads as running out.
        if (Alive(timerAnim)) timerAnim.Speed = 0f;
    }

    /// <summary>True while the continue offer may be taken: shown, and neither taken nor run out.</summary>
    bool OfferOpen => IsActive(continueLostGame) && !gameEnded && !gameResumed;

    public void ResumeLostGameByCoins()
    {
        // A press after the offer ended (the game-over screen is half a second away) takes nothing.
        if (!OfferOpen || !IsActive(continueByCoinsBtn)) return;
        gameResumed = true;
        StopCountdown();
        ResumeLostGame(true);
        DisableRagdoll();
        CallLater(nameof(ZeroOutRagdollPos), 0.1f);
        ShowSleepParticle();
    }

    public void ResumeLostGameByAds()
    {
        if (!OfferOpen || !IsActive(continueByAdsBtn)) return;
        gameResumed = true;
        StopCountdown();
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += OnCompleteRewardedAdToRecoverLostGame;
        var ads = AdDisplayer.Instance;
        bool shown = Alive(ads) && ads.ShowRewardedAdToRecoverLostGame();
        if (!shown)
        {
            AdDisplayer.CompleteRewardedAdToRecoverLostGame -= OnCompleteRewardedAdToRecoverLostGame;
            VideoContinueUnavailable();
        }
        MoveRootUnderBody();
        DisableRagdoll();
        CallLater(nameof(ZeroOutRagdollPos), 0.1f);
        ShowSleepParticle();
    }

    void AdDisplayer_RewardedAdNotCompleted(RewardedAdPurpose purpose)
    {
        if (purpose == RewardedAdPurpose.RecoverLostGame && IsActive(continueLostGame)) VideoContinueUnavailable();
    }

    // No video to watch after all: the offer stays, with coins (when offered) or giving up, and
    // its countdown runs again, so the offer still ends by itself.
    void VideoContinueUnavailable()
    {
        SetActive(continueByAdsBtn, false);
        SetActive(endGameBtn, true);
        if (gameEnded) return;
        gameResumed = false;
        StopRoutine(lostActions);
        if (Alive(timerAnim)) timerAnim!.Speed = 1f;
        lostActions = StartRoutine(ResumedCountdown());
    }

    IEnumerator ResumedCountdown()
    {
        yield return wait5;
        if (!gameEnded && !gameResumed) EndGame();
    }

    public void OnCompleteRewardedAdToRecoverLostGame()
    {
        AdDisplayer.CompleteRewardedAdToRecoverLostGame -= OnCompleteRewardedAdToRecoverLostGame;
        if (gameEnded) return;
        ResumeLostGame(false);
    }

    public void ResumeLostGame(bool useCoins)
    {
        SetActive(continueLostGame, false);
        ShowResumeUI();
        if (Alive(gameManager)) gameManager.RecoverLostGame(useCoins);
    }

    public void ZeroOutRagdollPos()
    {
        if (Alive(pc) && SceneObject.Alive(pc.root)) pc.root!.Transform.LocalPosition = Vector3.Zero;
    }

    void MoveRootUnderBody()
    {
        if (!Alive(pc) || !SceneObject.Alive(pc.root) || !Alive(pc.pelvis)) return;
        var root = pc.root!.Transform;
        var pelvis = pc.pelvis.Transform;
        // The root goes where the body lies and the body is put back, so nothing visibly moves.
        var d = pelvis.Position - root.Position;
        root.Position += d;
        pelvis.Position -= d;
    }

    void DisableRagdoll()
    {
        if (Alive(pc) && Alive(pc.ragdollUtil)) pc.ragdollUtil!.DisableRagdoll();
    }

    void ShowSleepParticle()
    {
        if (Alive(pc)) SetActive(pc.sleepParticle, true);
    }
}
