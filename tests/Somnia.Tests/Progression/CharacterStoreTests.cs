/*
 * Drives the character store scene in a headless runtime and checks how its row of clones moves,
 * which buttons it offers, and what buying, choosing and leaving write to the settings. Store
 * seeds an in-memory backend, installs the game, loads the scene and takes one step, so a test
 * begins with the row already laid out. A test then scripts input and steps the runtime to have it
 * processed; Drag and Release do both, and Settle lets the glides run out. Results are read from
 * the clones' transforms, the traced events, the managers' static Instance and the backend.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.Storage;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.World;

namespace Somnia.Tests.Progression;

/// <summary>The store scene in a headless runtime, started, with a pointer and keys to drive it.</summary>
sealed class Store : IDisposable
{
    /// <summary>
    /// Owned by this object and disposed with it, so nothing found through it may be used after
    /// Dispose.
    /// </summary>
    public readonly HeadlessRuntime Rt;
    /// <summary>
    /// Kept beside the runtime so that a test can read what was really saved, not only what the
    /// settings hold in memory.
    /// </summary>
    public readonly MemorySettingsBackend Backend;
    readonly Heard<(string Name, string Value)> trace;

    /// <summary>
    /// The order matters: the values are stored before the runtime is built on them, and the trace
    /// is attached before the game is installed, so events from the first frame are heard too. The
    /// final step lets the scene start; without it the row would not be laid out yet.
    /// </summary>
    public Store(int coins = 100, int? index = null, float frameTime = 1f / 60f, params string[] bought)
    {
        var stored = new List<(string, int)> { (CoinManager.COINS, coins) };
        // With a null index the key is left out altogether, which is the case of a player who has
        // never chosen; storing 0 would be a different case.
        if (index is int i) stored.Add((CharacterManager.CURRENT_CHARACTER_KEY, i));
        // A purchase is the integer 1 under the character's upper-case name, so these strings must
        // be purchase keys such as MIDNIGHT.
        foreach (var b in bought) stored.Add((b, 1));
        Backend = Stored.Ints(stored.ToArray());
        Rt = new HeadlessRuntime(new HeadlessOptions { SettingsBackend = Backend, FrameTime = frameTime });
        trace = Heard.Trace(Rt);
        GameSetup.Install(Rt);
        Rt.Scenes.LoadNow(CharacterSelectionScene.Name);
        Rt.Step();
    }

    /// <summary>
    /// Looked up afresh on each use, and it assumes the store scene is active; after a test has
    /// moved on to the main scene, ask the runtime for its objects instead.
    /// </summary>
    public CharacterScroller Scroller => Rt.FindFirst<CharacterScroller>()!;
    public ScriptedInput Input => Rt.ScriptedInput;
    public int Count => Scroller.listCharacter.Count;
    public Transform Clone(int i) => Scroller.listCharacter[i].Transform;
    public float X(int i) => Clone(i).Position.X;
    public int Middle => Scroller.CurrentIndex;

    /// <summary>
    /// Asks for activity in the hierarchy, so an element under an inactive parent counts as hidden
    /// even when its own flag is on. A null component counts as hidden too.
    /// </summary>
    public bool Shown(Component? c) => c is not null && c.SceneObject.ActiveInHierarchy;

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="perFrame"/> for that many frames and holds.</summary>
    public void Drag(Vector2 from, Vector2 perFrame, int frames)
    {
        // The press gets a step of its own, so the scroller sees the pointer go down at the start
        // point before the first movement.
        Input.Press(from);
        Rt.Step();
        for (int k = 1; k <= frames; k++)
        {
            // Positions are absolute, counted from the start point: with -10 a frame, the third
            // frame is at -30. The pointer is still down when the loop ends, so a test must call
            // Release for the row to glide to rest.
            Input.Move(from + perFrame * k);
            Rt.Step();
        }
    }

    public void Release()
    {
        Input.Release();
        Rt.Step();
    }

    /// <summary>Steps until every glide has ended (the row rests with a clone exactly in the middle).</summary>
    public void Settle() => Rt.StepSeconds(0.5f);

    /// <summary>What the store wrote to the trace, in order.</summary>
    public List<(string Name, string Value)> Events => trace.Values;

    public void Dispose()
    {
        // Undone in the reverse order of creation: the trace goes before the runtime it listens
        // to.
        trace.Dispose();
        Rt.Dispose();
    }
}

public class CharacterStoreTests
{
    /// <summary>
    /// The start point of the drags and taps. Only offsets from it enter the expected distances.
    /// </summary>
    static readonly Vector2 Centre = new(540f, 900f);

    /// <summary>
    /// Indices outside the five characters are held at the nearer end, so 7 gives 4 and -3 gives 0.
    /// This differs from CharacterManager.CurrentCharacter, which falls back to the first character
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 4)]
    [InlineData(-3, 0)]
    public void the_row_is_laid_around_the_stored_character_held_inside_the_list(int? stored, int middle)
    {
        using var store = new Store(index: stored);
        var s = store.Scroller;
        Assert.Equal(CharacterCatalog.All.Count, store.Count);
        Assert.Equal(middle, store.Middle);
        for (int i = 0; i < store.Count; i++)
        {
            Assert.Equal(i, s.listCharacter[i].GetComponent<Character>()!.characterSequenceNumber);
            Assert.Same(s.Transform, store.Clone(i).Parent);
            // Offsets are counted from the middle clone. With a spacing of 3 and middle 2, clone 0
            // lies at -6 and clone 4 at 6.
            Assert.Equal(s.characterSpace * (i - middle), store.X(i), 4);
            // Only the middle clone is brought forward and enlarged; its neighbours rest at depth
            // 0 and plain size.
            float z = i == middle ? s.moveForwardAmount : 0f;
            Assert.Equal(z, store.Clone(i).Position.Z, 4);
            var scale = s.originalScale * (i == middle ? s.maxScale : 1f);
            Assert.Equal(scale, store.Clone(i).LocalScale);
        }
        Assert.True(s.isCurrentCharacterRotating);
    }

    /// <summary>
    /// Buying MIDNIGHT unlocks index 2 and index 0 is free, so the loop meets both tints in one
    /// row.
    /// </summary>
    [Fact]
    public void free_or_bought_characters_are_tinted_light_and_locked_ones_dark_on_their_own_materials()
    {
        using var store = new Store(bought: "MIDNIGHT");
        var templates = CharacterManager.Instance!.characters;
        for (int i = 0; i < store.Count; i++)
        {
            bool unlocked = store.Scroller.listCharacter[i].GetComponent<Character>()!.IsUnlocked;
            Assert.Equal(i is 0 or 2, unlocked);
            var renderers = new List<MeshRenderer>();
            store.Scroller.listCharacter[i].GetComponentsInChildren(renderers);
            // The five are the body, two feet and two hands. A part missed by the tinting would
            // fail the colour check below.
            Assert.Equal(5, renderers.Count);
            foreach (var r in renderers)
            {
                Assert.True((unlocked ? CharacterScroller.UnlockedColor : CharacterScroller.LockedColor) == r.SharedMaterial!.GetColor("_Color"), $"character {i}");
                // If a clone shared its template's material, tinting a locked clone dark would
                // darken the character in the game as well.
                Assert.NotSame(templates[i].Transform.Find("Main")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial, r.SharedMaterial);
            }
        }
        // The templates keep their own colour for the game.
        Assert.Equal(Color.White, templates[1].Transform.Find("Main")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void a_drag_under_five_pixels_a_frame_moves_once_every_second_frame_by_the_speed_over_both()
    {
        using var store = new Store();
        float dt = store.Rt.FrameTime;
        store.Input.Press(Centre);
        store.Rt.Step();
        // Four pixels is under the threshold of five, so this frame moves nothing, but the
        // distance is kept and counted in the next frame.
        store.Input.Move(Centre - new Vector2(4f, 0f));
        store.Rt.Step();
        Assert.Equal(0f, store.X(0), 5);
        Assert.False(store.Scroller.hasMoved);

        store.Input.Move(Centre - new Vector2(8f, 0f));
        store.Rt.Step();
        // 8 pixels over two frames, applied over one frame's time, to the left.
        float expected = -(8f / (2f * dt) / 10f) * 0.25f * dt;
        // At 60 frames a second, 8 pixels in two frames are 240 pixels a second; divided by 10 and
        // multiplied by 0.25 that is 6 units a second, and one frame of it is 0.1 unit. Clone 0
        // therefore lands at -0.1 and clone 1 at 2.9.
        Assert.Equal(expected, store.X(0), 4);
        Assert.Equal(3f + expected, store.X(1), 4);
        Assert.True(store.Scroller.hasMoved);
        Assert.False(store.Scroller.isCurrentCharacterRotating);
    }

    /// <summary>
    /// The limit concerns vertical drift: 31 pixels stops the row and 30 does not.
    /// </summary>
    [Fact]
    public void a_drag_that_drifts_more_than_thirty_pixels_from_the_last_sample_stops_until_it_comes_back()
    {
        using var store = new Store();
        store.Drag(Centre, new Vector2(-10f, 0f), 3);
        float held = store.X(0);
        Assert.True(held < 0f);

        store.Input.Move(Centre + new Vector2(-40f, 31f));
        store.Rt.Step();
        // A second frame at the same height shows that the sample does not follow the pointer
        // while it is out of range. If it did, the drift would now be 0 and the row would move by
        // these 20 pixels.
        store.Input.Move(Centre + new Vector2(-60f, 31f));
        store.Rt.Step();
        Assert.Equal(held, store.X(0));

        store.Input.Move(Centre + new Vector2(-70f, 30f));
        store.Rt.Step();
        Assert.True(store.X(0) < held);
    }

    [Fact]
    public void midway_between_two_characters_the_earlier_one_is_nearest()
    {
        // Every clone is shifted left by half a spacing, which puts clone 0 at -1.5 and clone 1 at
        // 1.5. The search must settle the tie in favour of the lower index, whatever the rounding
        // of equal distances.
        using var store = new Store();
        var s = store.Scroller;
        for (int i = 0; i < store.Count; i++) s.MoveAndScale(store.Clone(i), new Vector3(-s.characterSpace * 0.5f, 0f, 0f));
        Assert.Equal(store.X(0), -store.X(1), 5);
        Assert.Same(s.listCharacter[0], s.FindCharacterNearestToCenter());
        // At the edge of the middle slot a clone is back to its plain size and depth.
        Assert.Equal(s.originalScale * s.minScale, store.Clone(0).LocalScale);
        Assert.Equal(0f, store.Clone(0).Position.Z, 5);
    }

    [Fact]
    public void a_tap_without_a_move_starts_no_glide_and_the_middle_one_keeps_turning()
    {
        using var store = new Store();
        // The coroutine handle is compared afterwards: an equal handle that still runs proves the
        // turning was neither stopped nor restarted by the tap.
        var turning = store.Scroller.rotateCoroutine;
        float yaw = store.Clone(0).EulerAngles.Y;
        store.Input.Tap(Centre);
        store.Rt.Step(10);
        Assert.Equal(0f, store.X(0));
        Assert.Equal(turning, store.Scroller.rotateCoroutine);
        Assert.True(turning.IsRunning);
        Assert.NotEqual(yaw, store.Clone(0).EulerAngles.Y);
        // The tick clip belongs to a change of character, so a plain tap must leave it unplayed.
        Assert.DoesNotContain(store.Rt.Recorder.Calls, c => c.Clip == "tick");
    }

    /// <summary>
    /// At a fortieth of a unit per pixel, 26 frames of 10 pixels make at most 6.5 units. Clone 2
    /// starts at 6 and is then the nearest to the middle, since the neighbours are 3 units away on
    /// either side.
    /// </summary>
    [Fact]
    public void a_swipe_to_the_left_glides_the_next_character_into_the_middle_and_offers_its_price()
    {
        using var store = new Store(coins: 100);
        // Two characters' worth: about 6 units at a fortieth of a unit per pixel.
        store.Drag(Centre, new Vector2(-10f, 0f), 26);
        store.Release();
        store.Settle();

        Assert.Equal(2, store.Middle);
        Assert.Equal(0f, store.X(2), 4);
        Assert.Equal(store.Scroller.moveForwardAmount, store.Clone(2).Position.Z, 4);
        var s = store.Scroller;
        // The balance of 100 equals the price, and that is enough for the unlock button rather
        // than the locked one.
        Assert.True(store.Shown(s.unlockButton));
        Assert.False(store.Shown(s.selectButon) || store.Shown(s.lockButton));
        Assert.True(store.Shown(s.characterPriceText) && store.Shown(s.characterPriceImg));
        Assert.Equal("100", s.characterPriceText!.Text);
        Assert.Equal("100", s.totalCoins!.Text);
        Assert.True(s.isCurrentCharacterRotating);
    }

    /// <summary>
    /// The balance of 130 is more than the price of 100, so the 30 left over shows that the price
    /// was taken and the balance not simply emptied.
    /// </summary>
    [Fact]
    public void unlocking_charges_at_once_spins_for_two_seconds_and_shows_the_effect_for_three()
    {
        using var store = new Store(coins: 130, index: 2);
        var s = store.Scroller;
        Assert.True(store.Shown(s.unlockButton));
        Assert.True(store.Rt.Ui.Click(s.unlockButton!.SceneObject));

        // Checked before any step: the charge, the saved purchase, the event and the swap of
        // buttons all happen inside the click. The price label and the effect are checked one step
        // later.
        Assert.Equal(30, CoinManager.Instance!.Coins);
        Assert.Equal(1, Stored.Int(store.Backend, "MIDNIGHT"));
        Assert.Contains(("CharacterUnlocked", "2"), store.Events);
        Assert.True(store.Shown(s.selectButon));
        Assert.False(store.Shown(s.unlockButton));
        store.Rt.Step();
        Assert.False(store.Shown(s.characterPriceText) || store.Shown(s.characterPriceImg));
        Assert.True(s.fx!.ActiveSelf);
        Assert.Contains(store.Rt.Recorder.Calls, c => c.Clip == "rewarded3");
        var materials = new List<MeshRenderer>();
        s.listCharacter[2].GetComponentsInChildren(materials);
        Assert.All(materials, r => Assert.Equal(CharacterScroller.UnlockedColor, r.Material.GetColor("_Color")));

        // Steps the runtime and returns the angle in degrees between the rotations before and
        // after. Taking the absolute W treats a quaternion and its negative as the same rotation,
        // and the clamp keeps a rounding just above 1 from making Acos return NaN. Results stop at
        // 180 degrees, so the intervals must be short.
        float Turned(float seconds)
        {
            var before = store.Clone(2).Rotation;
            store.Rt.Step((int)MathF.Round(seconds / store.Rt.FrameTime));
            var delta = Quaternion.Inverse(before) * store.Clone(2).Rotation;
            return 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * 180f / MathF.PI;
        }
        // A sixtieth of a second at 1000 degrees a second, then at 30.
        Assert.Equal(1000f / 60f, Turned(1f / 60f), 1);
        // Carries the clock past the two seconds of fast spin. Six frames at 30 degrees a second
        // then turn 3 degrees, while the effect, which lasts three seconds, is still showing; one
        // more second ends it.
        store.Rt.StepSeconds(2f);
        Assert.Equal(30f / 60f * 6f, Turned(0.1f), 1);
        Assert.True(s.fx.ActiveSelf);
        store.Rt.StepSeconds(1f);
        Assert.False(s.fx.ActiveSelf);
    }

    /// <summary>
    /// At 99 coins against a price of 100, the purchase is tried by click, by key and by a direct
    /// call.
    /// </summary>
    [Fact]
    public void with_too_few_coins_the_locked_button_shows_and_nothing_can_be_bought()
    {
        using var store = new Store(coins: 99, index: 2);
        var s = store.Scroller;
        Assert.True(store.Shown(s.lockButton));
        Assert.False(store.Shown(s.unlockButton) || store.Shown(s.selectButon));
        Assert.False(store.Rt.Ui.Click(s.unlockButton!.SceneObject));
        store.Input.TapKey(Key.Enter);
        store.Rt.Step();
        // Calling the handler directly passes by the hidden button, so the refusal has to come
        // from the purchase logic and not from what is shown.
        s.UnlockButton();
        Assert.Equal(99, CoinManager.Instance!.Coins);
        Assert.False(store.Rt.Settings.HasKey("MIDNIGHT"));
        Assert.Empty(store.Events.FindAll(e => e.Name == "CharacterUnlocked"));
    }

    /// <summary>
    /// Four frames of 10 pixels move the row by at most 1 unit, less than half the spacing of 3, so
    /// the same character stays nearest.
    /// </summary>
    [Fact]
    public void a_swipe_that_ends_on_the_same_character_glides_it_back_and_leaves_the_buttons_alone()
    {
        using var store = new Store(coins: 100, index: 2);
        var s = store.Scroller;
        // The first frames after the start set the buttons; from a swipe back onto the same one, they stay.
        store.Drag(Centre, new Vector2(-10f, 0f), 4);
        store.Release();
        store.Settle();
        Assert.Equal(2, store.Middle);
        Assert.Equal(0f, store.X(2), 4);
        Assert.True(s.isCurrentCharacterRotating);

        // Hidden by hand as a probe: with 100 coins a refresh of the buttons would show it again,
        // so its staying hidden proves that no refresh takes place.
        s.unlockButton!.SceneObject.SetActive(false);
        store.Rt.Step(3);
        Assert.False(store.Shown(s.unlockButton));
        Assert.False(store.Shown(s.lockButton));
    }

    /// <summary>
    /// A speed is a distance divided by the frame time. With a frame time of 0 that is infinite,
    /// and multiplying it by 0 again gives NaN, which would stay in the positions for good.
    /// </summary>
    [Fact]
    public void with_the_game_clock_stopped_a_drag_moves_nothing_rather_than_everything_to_nowhere()
    {
        using var store = new Store(frameTime: 0f);
        store.Drag(Centre, new Vector2(-20f, 0f), 5);
        for (int i = 0; i < store.Count; i++) Assert.True(float.IsFinite(store.X(i)));
        Assert.Equal(0f, store.X(0));
    }

    [Fact]
    public void arrow_keys_and_the_wheel_move_one_character_and_stop_at_either_end()
    {
        using var store = new Store();
        void Press(Key k)
        {
            store.Input.TapKey(k);
            store.Rt.Step();
            store.Settle();
        }
        // The row starts at character 0, so this press has nowhere to go and must not wrap round
        // to the last one.
        Press(Key.Left);
        Assert.Equal(0, store.Middle);
        Assert.Equal(0f, store.X(0), 4);

        Press(Key.Right);
        Assert.Equal(1, store.Middle);
        Assert.Equal(0f, store.X(1), 4);
        Assert.Equal(store.Scroller.moveForwardAmount, store.Clone(1).Position.Z, 4);

        // Quick presses replace each other's glide: two presses are two characters, exactly.
        store.Input.TapKey(Key.Right);
        // Three frames are too few for the first glide to end, so the second press arrives in
        // mid-glide. It has to count from the glide's target, 2, to reach 3.
        store.Rt.Step(3);
        store.Input.TapKey(Key.Right);
        store.Rt.Step();
        store.Settle();
        Assert.Equal(3, store.Middle);
        Assert.Equal(0f, store.X(3), 4);

        // A negative scroll goes to the next character and a positive one to the previous. A notch
        // of 0.1 is worth one whole character.
        store.Input.Scroll(-0.1f);
        store.Rt.Step();
        store.Settle();
        Assert.Equal(4, store.Middle);
        Press(Key.Right);
        Assert.Equal(4, store.Middle);
        store.Input.Scroll(0.1f);
        store.Rt.Step();
        store.Settle();
        Assert.Equal(3, store.Middle);
        Assert.Equal(0f, store.X(3), 4);
    }

    [Fact]
    public void enter_buys_an_affordable_character_then_chooses_it_and_the_game_dresses_the_walker()
    {
        using var store = new Store(coins: 100, index: 2);
        // An Enter as the store opens (the second of a double press on the game-over screen's
        // store button) waits with the buttons; once the store has settled, Enter buys.
        store.Input.TapKey(Key.Enter);
        store.Rt.Step();
        Assert.Equal(100, CoinManager.Instance!.Coins);
        store.Rt.StepSeconds((float)Somnia.Engine.UI.UiSystem.SettleSeconds + 0.05f);
        store.Input.TapKey(Key.Enter);
        store.Rt.Step();
        Assert.Equal(0, CoinManager.Instance!.Coins);
        Assert.Equal(CharacterSelectionScene.Name, store.Rt.Scenes.ActiveScene);

        // The test loaded the scene without going through OpenStore, so the flag is set by hand;
        // otherwise finding it false afterwards would prove nothing.
        CharacterManager.Instance!.inStore = true;
        store.Input.TapKey(Key.Enter);
        store.Rt.Step();
        store.Rt.Step();
        Assert.Equal(MainScene.Name, store.Rt.Scenes.ActiveScene);
        Assert.False(CharacterManager.Instance!.inStore);
        Assert.Equal(2, Stored.Int(store.Backend, CharacterManager.CURRENT_CHARACTER_KEY));
        Assert.Contains(("CharacterSelected", "2"), store.Events);

        // The choice is followed into the game: the player's clone carries number 2, and each body
        // part uses the very mesh of the template.
        var pc = store.Rt.FindFirst<PlayerController>()!;
        Assert.Equal(2, pc.CharacterClone!.GetComponent<Character>()!.characterSequenceNumber);
        var template = CharacterManager.Instance.characters[2];
        foreach (var part in new[] { "Main", "LeftFoot", "RightFoot", "LeftHand", "RightHand" })
            Assert.Same(template.Transform.Find(part)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh,
                pc.playerMesh!.Transform.Find(part)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
    }

    /// <summary>
    /// Character 1 is owned and stored, and the row is moved on to 2 before leaving. The stored
    /// index must stay 1, because browsing alone chooses nothing.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void going_back_returns_to_the_game_and_keeps_the_choice(string how)
    {
        using var store = new Store(index: 1, bought: "LULLABY");
        CharacterManager.Instance!.inStore = true;
        store.Input.TapKey(Key.Right);
        store.Rt.Step();
        if (how == "key") store.Input.TapKey(Key.Escape);
        else Assert.True(store.Rt.Ui.Click(store.Rt.FindByName("backBtn")!));
        store.Rt.Step();
        store.Rt.Step();
        Assert.Equal(MainScene.Name, store.Rt.Scenes.ActiveScene);
        Assert.False(CharacterManager.Instance!.inStore);
        Assert.Equal(1, store.Rt.Settings.GetInt(CharacterManager.CURRENT_CHARACTER_KEY));
        Assert.Empty(store.Events.FindAll(e => e.Name == "CharacterSelected"));
    }

    /// <summary>
    /// The names are compared in order as well as content. Ten coins cannot buy character 3, hence
    /// the locked button and a price; three steps left lead to the free first character, which has
    /// no price to show.
    /// </summary>
    [Fact]
    public void the_visible_elements_name_the_buttons_and_labels_shown()
    {
        using var store = new Store(coins: 10, index: 3);
        var names = new List<string>();
        store.Scroller.GetVisibleElements(names);
        Assert.Equal(new[] { "totalCoins", "characterPriceText", "characterPriceImg", "lockButton" }, names);
        store.Input.TapKey(Key.Left);
        store.Rt.Step();
        store.Settle();
        store.Input.TapKey(Key.Left);
        store.Rt.Step();
        store.Settle();
        store.Input.TapKey(Key.Left);
        store.Rt.Step();
        store.Settle();
        // The same list is passed again without being emptied, so the method must clear it before
        // filling it.
        store.Scroller.GetVisibleElements(names);
        Assert.Equal(new[] { "totalCoins", "selectButon" }, names);
    }
}
