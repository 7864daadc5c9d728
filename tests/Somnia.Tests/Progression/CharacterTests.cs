/*
 * Checks characters as things to own and as things to look at: how a purchase is paid for, stored
 * and recognised, how the manager resolves the chosen index, and whether the catalogue's
 * templates, colours and meshes meet the rules the game relies on. The purchase tests share Shop,
 * which puts a coin manager and one priced clone into a runtime. They compare the settings in
 * memory with the backend and its save count, which tells a stored value from a saved one. The
 * catalogue and mesh tests need no runtime.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;
using Somnia.Engine.Storage;
using Somnia.Content;
using Somnia.Engine.Math;
using Somnia.Progression;
using Somnia.Scenes;

namespace Somnia.Tests.Progression;

/// <summary>
/// Test names state the rule under test. Purchases are keyed by the upper-case name, so the default
/// Owl is found under OWL.
/// </summary>
public class CharacterTests
{
    /// <summary>A coin manager holding <paramref name="balance"/> and a character clone of the given price.</summary>
    static (CoinManager Coins, Character Character) Shop(HeadlessRuntime rt, int balance, int price, bool free = false, string name = "Owl")
    {
        // Started before the clone is made; without a coin manager Unlock refuses any character
        // that has to be paid for.
        var coins = Spawn.Started<CoinManager>(rt, "CoinManager");
        // Only the difference is added, because the manager may already hold coins loaded from the
        // settings. A target equal to the present balance skips the call.
        if (balance != coins.Coins) coins.AddCoins(balance - coins.Coins);
        // Saves the opening balance now, so that a save count taken after Shop rises only through
        // what the test itself does.
        rt.Settings.Save();
        var template = SceneObject.NewTemplate(name);
        var c = template.AddComponent<Character>();
        c.characterName = name;
        c.price = price;
        c.isFree = free;
        // The clone, not the template, is handed out, because creation is what turns characterName
        // into upper case.
        var clone = rt.Clone(template).GetComponent<Character>()!;
        return (coins, clone);
    }

    /// <summary>
    /// A price of 500 with no coins shows that isFree overrides the price. Unlock reports success
    /// yet writes no key and makes no save, so a free character leaves no trace of a purchase.
    /// </summary>
    [Fact]
    public void a_free_character_is_unlocked_with_no_coins_and_costs_nothing()
    {
        var backend = new MemorySettingsBackend();
        using var rt = Fixture.Runtime(backend);
        var (coins, character) = Shop(rt, 0, 500, free: true);
        int saves = backend.SaveCount;

        Assert.True(character.IsUnlocked);
        Assert.True(character.Unlock());

        Assert.Equal(0, coins.Coins);
        Assert.False(rt.Settings.HasKey("OWL"));
        Assert.Equal(saves, backend.SaveCount);
    }

    /// <summary>
    /// The balance only has to reach the price, not exceed it: 150 buys at 150 and leaves 0.
    /// </summary>
    [Fact]
    public void a_balance_equal_to_the_price_buys_and_the_purchase_and_its_charge_are_saved_together()
    {
        var backend = new MemorySettingsBackend();
        using var rt = Fixture.Runtime(backend);
        var (coins, character) = Shop(rt, 150, 150);
        Assert.False(character.IsUnlocked);

        Assert.True(character.Unlock());

        Assert.Equal(0, coins.Coins);
        Assert.True(character.IsUnlocked);
        // One save holds both: a kill right after it leaves the character bought and paid for.
        Assert.Equal(1, Stored.Int(backend, "OWL"));
        Assert.Equal(0, Stored.Int(backend, CoinManager.COINS));
        Assert.False(rt.Settings.IsDirty);

        // Unlocking an owned character succeeds again without a charge; with a balance of 0, a
        // second payment could not have been made.
        Assert.True(character.Unlock());
        Assert.Equal(0, coins.Coins);
    }

    /// <summary>
    /// A refusal has to leave the balance, the settings and the save count untouched, so the cost
    /// must be checked before anything is written.
    /// </summary>
    [Fact]
    public void one_coin_short_buys_nothing()
    {
        var backend = new MemorySettingsBackend();
        using var rt = Fixture.Runtime(backend);
        var (coins, character) = Shop(rt, 149, 150);
        int saves = backend.SaveCount;

        Assert.False(character.Unlock());

        Assert.Equal(149, coins.Coins);
        Assert.False(rt.Settings.HasKey("OWL"));
        Assert.Equal(saves, backend.SaveCount);
    }

    /// <summary>
    /// Builds its character by hand because Shop would start a coin manager.
    /// </summary>
    [Fact]
    public void without_a_coin_manager_nothing_can_be_bought()
    {
        using var rt = Fixture.Runtime();
        var template = SceneObject.NewTemplate("Owl");
        var c = template.AddComponent<Character>();
        c.characterName = "Owl";
        c.price = 1;
        var clone = rt.Clone(template).GetComponent<Character>()!;

        Assert.False(clone.Unlock());
        Assert.False(rt.Settings.HasKey("OWL"));
    }

    [Fact]
    public void the_name_becomes_upper_case_on_creation_and_names_differing_in_case_share_a_purchase()
    {
        using var rt = Fixture.Runtime();
        var (_, owl) = Shop(rt, 300, 100, name: "Night Owl");
        Assert.Equal("NIGHT OWL", owl.characterName);

        var template = SceneObject.NewTemplate("other");
        var twin = template.AddComponent<Character>();
        twin.characterName = "night owl";
        twin.price = 100;
        // The template itself is never created, yet it answers for the same key.
        Assert.False(twin.IsUnlocked);

        // One payment covers both: 300 less 100 is 200. The twin finds the shared key, so its own
        // Unlock succeeds without charging again.
        Assert.True(owl.Unlock());
        Assert.True(twin.IsUnlocked);
        Assert.True(twin.Unlock());
        Assert.Equal(200, CoinManager.Instance!.Coins);
    }

    /// <summary>
    /// Both the kind and the value count. The integers 2 and 0 fail by value, while the string and
    /// the float fail by kind although they read as 1.
    /// </summary>
    [Theory]
    [InlineData(SettingKind.Int, "2")]
    [InlineData(SettingKind.Int, "0")]
    [InlineData(SettingKind.String, "1")]
    [InlineData(SettingKind.Float, "1")]
    public void only_a_stored_integer_1_counts_as_bought(SettingKind kind, string text)
    {
        using var rt = Fixture.Runtime();
        var (_, character) = Shop(rt, 0, 10);
        switch (kind)
        {
            case SettingKind.Int: rt.Settings.SetInt("OWL", int.Parse(text)); break;
            case SettingKind.Float: rt.Settings.SetFloat("OWL", float.Parse(text)); break;
            default: rt.Settings.SetString("OWL", text); break;
        }
        Assert.False(character.IsUnlocked);

        // Writing the integer 1 under the same key replaces the earlier value and its kind, which
        // shows that the refusal above came from the value alone.
        rt.Settings.SetInt("OWL", 1);
        Assert.True(character.IsUnlocked);
    }

    [Fact]
    public void the_chosen_character_defaults_to_the_first_and_a_choice_is_flushed_at_once()
    {
        var backend = new MemorySettingsBackend();
        using var rt = Fixture.Runtime(backend);
        var manager = Spawn.Started<CharacterManager>(rt, "CharacterManager");
        manager.characters = CharacterCatalog.CreateTemplates();

        Assert.Equal(0, manager.CurrentCharacterIndex);
        Assert.Same(manager.characters[0], manager.CurrentCharacter);

        manager.CurrentCharacterIndex = 2;

        // Read from the backend with no call to Save in between, so the setter must do the saving
        // itself.
        Assert.Equal(2, Stored.Int(backend, CharacterManager.CURRENT_CHARACTER_KEY));
        Assert.Same(manager.characters[2], manager.CurrentCharacter);
        // The key is spelled out because choices already saved are found by this exact text;
        // changing the constant would send those players back to the first character.
        Assert.Equal("TARNU_CURRENT_CHARACTER", CharacterManager.CURRENT_CHARACTER_KEY);

        manager.OpenStore();
        Assert.True(manager.inStore);
        manager.CloseStore();
        Assert.False(manager.inStore);
    }

    // Never the last one: that is the dearest, and still locked for a new player.
    [Theory]
    [InlineData(99, 0)]
    [InlineData(5, 0)]
    [InlineData(-3, 0)]
    [InlineData(4, 4)]
    public void a_stored_index_outside_the_list_dresses_the_player_as_the_free_first_character(int stored, int expected)
    {
        // The index is in the backend before the manager starts, as it would be after a restart.
        using var rt = Fixture.Runtime(Stored.Ints((CharacterManager.CURRENT_CHARACTER_KEY, stored)));
        var manager = Spawn.Started<CharacterManager>(rt, "CharacterManager");
        manager.characters = CharacterCatalog.CreateTemplates();

        // The raw index is reported unchanged, even 99 or -3; only CurrentCharacter checks the
        // range. Code that indexes a list with CurrentCharacterIndex must therefore do its own
        // check.
        Assert.Equal(stored, manager.CurrentCharacterIndex);
        Assert.Same(manager.characters[expected], manager.CurrentCharacter);

        // An empty list has no first character to fall back on, so the result is null and callers
        // have to expect that.
        manager.characters = Array.Empty<SceneObject>();
        Assert.Null(manager.CurrentCharacter);
    }

    /// <summary>
    /// Guards what other code takes for granted about a new catalogue entry: its number equals its
    /// position, its key is its own, its voice is its own, and its five parts carry the names the
    /// store and the player look up.
    /// </summary>
    [Fact]
    public void the_catalogue_holds_distinct_characters_ready_for_the_player_and_the_store()
    {
        var templates = CharacterCatalog.CreateTemplates();
        Assert.True(templates.Length >= 5);
        var keys = new HashSet<string>();
        var cries = new HashSet<object>();
        // A purchase writes 1 under the character's name, so a character called Coins would
        // overwrite the balance.
        string[] reserved = { "HIGHSCORE", "COINS", "MUTEPREFERENCE", "MUSICPREFERENCE", "TARNU_CURRENT_CHARACTER" };
        for (int i = 0; i < templates.Length; i++)
        {
            var c = templates[i].GetComponent<Character>()!;
            Assert.Equal(i == 0, c.isFree);
            Assert.True(c.isFree || c.price > 0);
            Assert.Equal(i, c.characterSequenceNumber);
            // Add returns false for a key already present, so two names that differ only in case
            // are caught here.
            Assert.True(keys.Add(c.PurchaseKey), $"two characters buy under {c.PurchaseKey}");
            Assert.DoesNotContain(c.PurchaseKey, reserved);
            Assert.NotNull(c.playerFallSound.clip);
            Assert.True(cries.Add(c.playerFallSound.clip!), "each character cries in its own voice");

            Material? main = null;
            foreach (var part in new[] { "Main", "LeftFoot", "RightFoot", "LeftHand", "RightHand" })
            {
                SceneObject? child = null;
                foreach (var t in templates[i].Transform.Children) if (t.SceneObject.Name == part) child = t.SceneObject;
                Assert.NotNull(child);
                var r = child!.GetComponent<MeshRenderer>()!;
                Assert.NotNull(r.Mesh);
                Assert.NotNull(r.Mesh!.Colors);
                // The first part sets the material and the others must share that same instance,
                // so one material serves the whole figure.
                main ??= r.SharedMaterial;
                Assert.Same(main, r.SharedMaterial);
            }
        }
        // Later purchases must cost more: the store reads as a ladder.
        for (int i = 2; i < templates.Length; i++)
            Assert.True(templates[i].GetComponent<Character>()!.price > templates[i - 1].GetComponent<Character>()!.price);
    }

    /// <summary>
    /// Adding a character means finding a pattern and an accessory not yet used, and a cloth colour
    /// that keeps its distance from the beams and from the other cloths.
    /// </summary>
    [Fact]
    public void every_character_has_its_own_print_and_accessory_in_colours_far_from_every_beam()
    {
        var looks = CharacterCatalog.All.Select(c => c.Look).ToList();
        Assert.Equal(looks.Count, looks.Select(l => l.Pattern).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Accessory).Distinct().Count());
        Color[] beams =
        {
            PieceKit.PlaneColor, PieceKit.LastPlaneColor, PieceKit.CornerColor, PieceKit.BridgeColor, PieceKit.SpinnerColor,
            PieceKit.ForwardColor, PieceKit.BackwardColor, PieceKit.SliderColor, PieceKit.RiserColor, PieceKit.FixedBridgeColor,
        };
        // Straight-line distance in red, green and blue, with alpha ignored. Colours 0.2 apart in
        // each channel are about 0.35 apart and pass; 0.1 in each gives about 0.17 and fails.
        static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
        foreach (var look in looks)
            foreach (var beam in beams)
                Assert.True(Distance(look.Cloth, beam) > 0.3f, $"{look.Cloth} is close to the beam colour {beam}");
        // Starting j after i compares each pair once and never a colour with itself, where the
        // distance would be 0.
        for (int i = 0; i < looks.Count; i++)
            for (int j = i + 1; j < looks.Count; j++)
                Assert.True(Distance(looks[i].Cloth, looks[j].Cloth) > 0.3f, $"characters {i} and {j} wear nearly the same colour");
    }

    [Fact]
    public void the_body_is_ringed_by_a_dark_outline_and_the_accessories_sit_where_they_are_worn()
    {
        var all = CharacterCatalog.All;
        foreach (var definition in all)
        {
            var set = PyjamaMeshes.For(definition.Look);
            var colors = set.Main.Colors!;
            // The outline is the darkest thing on the figure and makes up a good share of it.
            int dark = colors.Count(c => c.R + c.G + c.B < 0.45f);
            // The dark vertices must make up between a fifth and half of the body: fewer would
            // lose the outline, more would swallow the pattern.
            Assert.InRange(dark, set.Main.Vertices.Length / 5, set.Main.Vertices.Length / 2);
            // An index past the last vertex would point a triangle at a vertex that does not
            // exist.
            Assert.All(set.Main.Indices, i => Assert.InRange(i, 0, set.Main.Vertices.Length - 1));
            bool candle = definition.Look.Accessory == PyjamaAccessory.Candle;
            bool bunnies = definition.Look.Accessory == PyjamaAccessory.BunnySlippers;
            // A candle makes the right hand taller than its unit sphere; long ears do the same for slippers.
            Assert.Equal(candle, set.RightHand.Vertices.Max(v => v.Y) > 1f);
            Assert.Equal(bunnies, set.LeftFoot.Vertices.Max(v => v.Y) > 1f);
            Assert.False(set.LeftHand.Vertices.Max(v => v.Y) > 1f);
        }
    }
}
