using System.Collections;
using System.Numerics;
using System.Text.Json;
using Somnia.Audio;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.UI;
using Somnia.UI;
using Somnia.World;

namespace Somnia.Progression;

/// <summary>
/// The store's carousel: every character side by side along x, the one in the middle larger, pushed
/// along +z and turning slowly. A horizontal swipe slides the row, a release glides the nearest
/// character into the middle; locked characters are darker and show their price.
/// </summary>
public sealed class CharacterScroller : Behaviour
{
    public const string UnlockedEvent = "CharacterUnlocked";
    public const string SelectedEvent = "CharacterSelected";
    public const string GameScene = "Main";

    /// <summary>Tint of a free or bought character.</summary>
    public static readonly Color UnlockedColor = new(0.65f, 0.65f, 0.65f, 1f);

    /// <summary>Tint of a locked character.</summary>
    public static readonly Color LockedColor = new(0.3f, 0.3f, 0.3f, 1f);

    public float minScale = 1f;
    public float maxScale = 1.5f;
    public float characterSpace = 3f;
    public float moveForwardAmount = 2f;
    public float swipeThresholdX = 5f;
    public float swipeThresholdY = 30f;
    public float rotateSpeed = 30f;
    public float rotateFastSpeed = 1000f;
    public float snapTime = 0.3f;
    public float resetRotateSpeed = 180f;
    public float scrollSpeedFactor = 0.25f;
    public Vector3 centerPoint = Vector3.Zero;
    public Vector3 originalScale = Vector3.One;
    public Vector3 originalRotation = Vector3.Zero;

    public TextLabel? totalCoins;
    public TextLabel? characterPriceText;
    public Image? characterPriceImg;
    public Button? selectButon;
    public Button? unlockButton;
    public Button? lockButton;
    public SceneObject? fx;

    public List<SceneObject> listCharacter = new();
    public SceneObject? currentCharacter;
    public SceneObject? lastCurrentCharacter;
    public RoutineHandle rotateCoroutine;
    public bool isCurrentCharacterRotating;
    public Vector3 startPos, endPos;
    public float startTime, endTime;
    public bool hasMoved;
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    readonly List<MeshRenderer> found = new();
    RoutineHandle keyGlide;

    protected override void Awake()
    {
        TraceState.Register(Runtime, "characterIndex", WriteTraceIndex);
        // The trace's "ui" field belongs to the screens, which name the store's elements too; a store
        // opened on its own must still have it.
        UIManager.RegisterTrace(Runtime);
    }

    /// <summary>The store open in the current runtime, or null.</summary>
    public static CharacterScroller? Current => Runtime.Current?.FindFirst<CharacterScroller>();

    /// <summary>Position of the middle clone in the list (its sequence number), or -1 before the row exists.</summary>
    public int CurrentIndex => SceneObject.Alive(currentCharacter) ? currentCharacter.GetComponent<Character>()?.characterSequenceNumber ?? -1 : -1;

    // ---------------------------------------------------------------- layout

    protected override void Start()
    {
        var manager = CharacterManager.Instance;
        var templates = Alive(manager) ? manager.characters : null;
        if (templates is null || templates.Length == 0)
        {
            Runtime.Log.Write(LogLevel.Warning, "The store has no characters to show.");
            return;
        }
        int current = Mathx.Clamp(manager!.CurrentCharacterIndex, 0, templates.Length - 1);
        var rotation = Mathx.Euler(originalRotation);
        for (int i = 0; i < templates.Length; i++)
        {
            var clone = Runtime.Clone(templates[i], centerPoint, rotation);
            var character = clone.GetComponent<Character>();
            if (character is not null) character.characterSequenceNumber = i;
            listCharacter.Add(clone);
            clone.Transform.LocalScale = originalScale;
            clone.Transform.Position = centerPoint + new Vector3(characterSpace * (i - current), 0f, 0f);
            SetColor(clone, IsUnlocked(clone) ? UnlockedColor : LockedColor);
            clone.Transform.SetParent(Transform, true);
        }
        currentCharacter = listCharacter[current];
        currentCharacter.Transform.LocalScale = originalScale * maxScale;
        currentCharacter.Transform.Position += new Vector3(0f, 0f, moveForwardAmount);
        lastCurrentCharacter = null;
        StartRotateCurrentCharacter();
    }

    /// <summary>Sets "_Color" on the own material of every active renderer under the clone.</summary>
    public void SetColor(SceneObject clone, Color color)
    {
        if (!SceneObject.Alive(clone)) return;
        found.Clear();
        clone.GetComponentsInChildren(found);
        int active = 0;
        for (int i = 0; i < found.Count; i++)
            if (found[i].Enabled) found[active++] = found[i];
        found.RemoveRange(active, found.Count - active);
        renderers = found.ToArray();
        for (int i = 0; i < renderers.Length; i++) renderers[i].Material.SetColor("_Color", color);
    }

    /// <summary>Moves one clone, then sizes it and brings it forward by how near it stands to the middle.</summary>
    public void MoveAndScale(Transform clone, Vector3 move)
    {
        var p = clone.Position + move;
        float d = MathF.Abs(p.X - centerPoint.X);
        float h = characterSpace * 0.5f;
        if (d < h)
        {
            float t = 1f - d / h;
            clone.LocalScale = originalScale * Mathx.Lerp(minScale, maxScale, t);
            p.Z = centerPoint.Z + Mathx.Lerp(0f, moveForwardAmount, t);
        }
        else
        {
            clone.LocalScale = originalScale * minScale;
            p.Z = centerPoint.Z;
        }
        clone.Position = p;
    }

    /// <summary>The clone nearest the middle; on a tie the earlier one in the list.</summary>
    public SceneObject? FindCharacterNearestToCenter()
    {
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < listCharacter.Count; i++)
        {
            float d = MathF.Abs(listCharacter[i].Transform.Position.X - centerPoint.X);
            if (d < bestDistance)
            {
                best = listCharacter[i];
                bestDistance = d;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- each frame

    protected override void Update()
    {
        HandlePointer();
        RefreshLabels();
    }

    void HandlePointer()
    {
        var input = Runtime.Input;
        // Pixels of the portrait reference screen, so a drag moves the row alike in any window size.
        var pointer = new Vector3(Runtime.Ui.PointerCanvasPosition, 0f);
        if (input.PrimaryPressed)
        {
            startPos = pointer;
            startTime = GameTime;
            hasMoved = false;
        }
        else if (input.PrimaryHeld)
        {
            endPos = pointer;
            endTime = GameTime;
            float dx = startPos.X - endPos.X;
            float dy = startPos.Y - endPos.Y;
            // A stopped clock gives no drag speed: wait for time to pass rather than divide by zero.
            float elapsed = endTime - startTime;
            if (MathF.Abs(dx) >= swipeThresholdX && MathF.Abs(dy) <= swipeThresholdY && elapsed > 0f)
            {
                hasMoved = true;
                if (isCurrentCharacterRotating) StopRotateCurrentCharacter(true);
                float direction = dx < 0f ? 1f : -1f;
                var move = new Vector3(direction * (MathF.Abs(dx) / elapsed / 10f) * scrollSpeedFactor * DeltaTime, 0f, 0f);
                for (int i = 0; i < listCharacter.Count; i++) MoveAndScale(listCharacter[i].Transform, move);
                startPos = endPos;
                startTime = endTime;
            }
        }
        if (input.PrimaryReleased && hasMoved)
        {
            hasMoved = false;
            lastCurrentCharacter = currentCharacter;
            currentCharacter = FindCharacterNearestToCenter();
            if (currentCharacter is not null) StartRoutine(SnapAndRotate(centerPoint.X - currentCharacter.Transform.Position.X));
        }
    }

    void RefreshLabels()
    {
        int balance = Alive(CoinManager.Instance) ? CoinManager.Instance.Coins : 0;
        totalCoins?.SetNumber(balance);
        var character = SceneObject.Alive(currentCharacter) ? currentCharacter.GetComponent<Character>() : null;
        if (character is null) return;
        bool unlocked = character.IsUnlocked;
        if (unlocked)
        {
            SetActive(characterPriceText, false);
            SetActive(characterPriceImg, false);
        }
        else
        {
            SetActive(characterPriceText, true);
            characterPriceText?.SetNumber(character.price);
            SetActive(characterPriceImg, true);
        }
        if (ReferenceEquals(currentCharacter, lastCurrentCharacter)) return;
        if (unlocked)
        {
            SetActive(unlockButton, false);
            SetActive(lockButton, false);
            SetActive(selectButon, true);
            SetActive(characterPriceText, false);
            SetActive(characterPriceImg, false);
        }
        else
        {
            SetActive(selectButon, false);
            bool affordable = balance >= character.price;
            SetActive(unlockButton, affordable);
            SetActive(lockButton, !affordable);
        }
    }

    // ---------------------------------------------------------------- routines

    /// <summary>Glides the row by <paramref name="snapDistance"/> over <see cref="snapTime"/>, then turns the middle one.</summary>
    public IEnumerator SnapAndRotate(float snapDistance)
    {
        float total = MathF.Abs(snapDistance);
        float sign = total > 0f ? snapDistance / total : 0f;
        float speed = snapTime > 0f ? total / snapTime : float.PositiveInfinity;
        float moved = 0f;
        var sounds = SoundManager.Instance;
        if (Alive(sounds)) sounds.PlaySound(sounds.tick);
        while (MathF.Abs(moved) < total)
        {
            float remaining = total - MathF.Abs(moved);
            float step = speed * DeltaTime;
            bool last = !(step < remaining);
            if (last) step = remaining;
            for (int i = 0; i < listCharacter.Count; i++) MoveAndScale(listCharacter[i].Transform, new Vector3(sign * step, 0f, 0f));
            // The last step lands exactly, so rounding can never leave a sliver that keeps the loop alive.
            moved = last ? sign * total : moved + sign * step;
            yield return null;
        }
        if (!ReferenceEquals(currentCharacter, lastCurrentCharacter) || !isCurrentCharacterRotating)
        {
            StopRoutine(rotateCoroutine);
            StartRotateCurrentCharacter();
        }
    }

    /// <summary>Starts the slow turn of the middle character (also called by name after the spin of an unlock).</summary>
    public void StartRotateCurrentCharacter()
    {
        StopRoutine(rotateCoroutine);
        rotateCoroutine = default;
        if (SceneObject.Alive(currentCharacter)) rotateCoroutine = StartRoutine(Turn(currentCharacter.Transform, rotateSpeed));
        isCurrentCharacterRotating = true;
    }

    /// <summary>Stops the turn; with <paramref name="resetRotation"/> the character turns back to its start rotation.</summary>
    public void StopRotateCurrentCharacter(bool resetRotation = false)
    {
        StopRoutine(rotateCoroutine);
        rotateCoroutine = default;
        isCurrentCharacterRotating = false;
        if (resetRotation && SceneObject.Alive(currentCharacter)) StartRoutine(TurnBack(currentCharacter.Transform));
    }

    IEnumerator Turn(Transform clone, float degreesPerSecond)
    {
        while (true)
        {
            if (clone.SceneObject.IsDestroyed) yield break;
            clone.Rotate(Vector3.UnitY, degreesPerSecond * DeltaTime, Space.Self);
            yield return null;
        }
    }

    IEnumerator TurnBack(Transform clone)
    {
        var from = clone.EulerAngles;
        var to = originalRotation;
        float duration = resetRotateSpeed > 0f ? MathF.Abs(to.Y - from.Y) / resetRotateSpeed : 0f;
        void TurnTo(float f)
        {
            var e = Vector3.Lerp(from, to, f);
            clone.Rotation = Mathx.Euler(e.X, e.Y, e.Z);
        }
        // Nothing to turn through: back at once. (The store is no steady play: a tween each time is fine.)
        if (!(duration > 0f)) TurnTo(1f);
        return new Tween().Begin(Runtime, 0f, 1f, duration, Ease.Linear, TurnTo, () => clone.SceneObject.IsDestroyed);
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>Buys the middle character: a spin, the bright tint, the select button and the effect.</summary>
    public void UnlockButton()
    {
        var character = SceneObject.Alive(currentCharacter) ? currentCharacter.GetComponent<Character>() : null;
        if (character is null || !character.Unlock()) return;
        StopRoutine(rotateCoroutine);
        rotateCoroutine = StartRoutine(Turn(currentCharacter!.Transform, rotateFastSpeed));
        isCurrentCharacterRotating = true;
        SetColor(currentCharacter, UnlockedColor);
        SetActive(unlockButton, false);
        SetActive(selectButon, true);
        CallLater(nameof(StartRotateCurrentCharacter), 2f);
        var sounds = SoundManager.Instance;
        if (Alive(sounds)) sounds.PlaySound(sounds.rewarded3);
        if (SceneObject.Alive(fx)) fx.SetActive(true);
        CallLater(nameof(ResetFX), 3f);
        Runtime.Trace.Event(UnlockedEvent, NumberText.Of(character.characterSequenceNumber));
    }

    /// <summary>Chooses the middle character and goes back to the game.</summary>
    public void SelectButton()
    {
        var character = SceneObject.Alive(currentCharacter) ? currentCharacter.GetComponent<Character>() : null;
        if (character is null) return;
        var manager = CharacterManager.Instance;
        if (Alive(manager))
        {
            manager.CurrentCharacterIndex = character.characterSequenceNumber;
            manager.CloseStore();
        }
        Runtime.Trace.Event(SelectedEvent, NumberText.Of(character.characterSequenceNumber));
        LevelLoading.Open(Runtime, GameScene);
    }

    public void ResetFX()
    {
        if (SceneObject.Alive(fx)) fx.SetActive(false);
    }

    // ---------------------------------------------------------------- desktop helpers

    /// <summary>
    /// Glides the neighbour <paramref name="direction"/> places along the row into the middle, as a
    /// swipe that ends on it would (the arrow keys, the wheel and the arrow buttons). A glide started
    /// here replaces the previous one, so quick presses never overshoot; nothing moves at either end.
    /// </summary>
    public void Step(int direction)
    {
        if (listCharacter.Count == 0 || direction == 0 || !SceneObject.Alive(currentCharacter)) return;
        int index = listCharacter.IndexOf(currentCharacter!);
        int target = Mathx.Clamp(index + direction, 0, listCharacter.Count - 1);
        if (target == index && IsCentred(currentCharacter!)) return;
        if (isCurrentCharacterRotating) StopRotateCurrentCharacter(true);
        StopRoutine(keyGlide);
        lastCurrentCharacter = currentCharacter;
        currentCharacter = listCharacter[target];
        keyGlide = StartRoutine(SnapAndRotate(centerPoint.X - currentCharacter.Transform.Position.X));
    }

    bool IsCentred(SceneObject clone) => MathF.Abs(clone.Transform.Position.X - centerPoint.X) < 1e-4f;

    /// <summary>What Enter does: choose the middle character, or buy it when the unlock button is offered.</summary>
    public void Confirm()
    {
        if (IsShown(selectButon)) SelectButton();
        else if (IsShown(unlockButton)) UnlockButton();
    }

    /// <summary>The buttons and labels of the store shown now, by field name, in a fixed order.</summary>
    public void GetVisibleElements(List<string> into)
    {
        into.Clear();
        if (IsShown(totalCoins)) into.Add(nameof(totalCoins));
        if (IsShown(characterPriceText)) into.Add(nameof(characterPriceText));
        if (IsShown(characterPriceImg)) into.Add(nameof(characterPriceImg));
        if (IsShown(selectButon)) into.Add(nameof(selectButon));
        if (IsShown(unlockButton)) into.Add(nameof(unlockButton));
        if (IsShown(lockButton)) into.Add(nameof(lockButton));
        if (SceneObject.Alive(fx) && fx.ActiveInHierarchy) into.Add(nameof(fx));
    }

    static bool IsUnlocked(SceneObject clone) => clone.GetComponent<Character>()?.IsUnlocked ?? false;

    static bool IsShown(Component? c) => Alive(c) && c.SceneObject.ActiveInHierarchy;

    static void SetActive(Component? c, bool active)
    {
        if (Alive(c) && c.SceneObject.ActiveSelf != active) c.SceneObject.SetActive(active);
    }

    // In the store the character in the middle; in the game the one the walker wears.
    static void WriteTraceIndex(Utf8JsonWriter w)
    {
        var store = Current;
        if (store is not null)
        {
            w.WriteNumberValue(store.CurrentIndex);
            return;
        }
        var worn = Runtime.Current?.FindFirst<PlayerController>()?.CharacterClone;
        var character = SceneObject.Alive(worn) ? worn.GetComponent<Character>() : null;
        if (character is null) w.WriteNullValue();
        else w.WriteNumberValue(character.characterSequenceNumber);
    }
}
