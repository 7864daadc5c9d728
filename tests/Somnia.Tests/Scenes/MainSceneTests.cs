/*
 * Checks the Main scene as the game assembles it: the tags, names and references that its scripts
 * rely on, the character choice, and the rules that path segment templates must follow. Most tests
 * load the scene into a runtime and inspect the result, while the template tests read the shared
 * templates without one. The last tests let the game run and reload it, comparing the trace fields
 * with the live managers and checking which objects survive.
 */
using System.Buffers;
using System.Text.Json;
using Somnia.Audio;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Game;
using Somnia.Presentation;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.Tests.Game;
using Somnia.World;

namespace Somnia.Tests.Scenes;

public class MainSceneTests
{
    [Fact]
    public void Main_holds_the_camera_the_light_the_game_controller_and_the_walker_as_the_game_expects()
    {
        using var rt = Worlds.LoadMain();
        var cam = rt.FindWithTag("MainCamera")!;
        Assert.NotNull(cam.GetComponent<Camera>());
        Assert.NotNull(cam.GetComponent<CameraController>());
        Assert.Same(cam.GetComponent<Camera>(), FadeObstructionsManager.Instance!.Camera);
        Assert.Equal(LightType.Directional, rt.Rendering.Sun!.Type);

        var gm = Worlds.Game(rt);
        // Ranges the scene values must keep: at least one initial segment, a path number range
        // that starts at one or more and is not reversed, and a gold frequency strictly between
        // zero and one.
        Assert.True(gm.initialPath > 0 && gm.minPathNumber >= 1 && gm.minPathNumber <= gm.maxPathNumber);
        Assert.True(gm.rotateBridgeTime > 0f && gm.goldFrequency is > 0f and < 1f);
        Assert.NotNull(gm.goldPrefab!.GetComponent<GoldController>());
        Assert.NotNull(gm.uIManager);
        Assert.Same(gm.playerController, rt.FindWithTag("Player")!.GetComponent<PlayerController>());
        // Each holder must be the very object found under its name, so a second object with the
        // same name found first would fail here.
        foreach (var holder in new[] { gm.turnLeftPathManager, gm.turnRightPathManager, gm.turnDownLeftPathManager })
            Assert.Same(holder, rt.FindByName(holder!.Name));

        var pc = gm.playerController!;
        Assert.Same(gm, pc.gameManager);
        Assert.Same(cam.GetComponent<CameraController>(), pc.cameraController);
        Assert.NotNull(pc.playerCol);
        Assert.NotNull(rt.FindWithTag("Root")!.GetComponent<AudioSource>());
        Assert.Same(rt.FindWithTag("Root")!.GetComponent<AudioSource>(), pc.audioSrc);
        Assert.Same(rt.FindWithTag("Pelvis")!.GetComponent<RigidBody>(), pc.pelvis);
        Assert.Same(rt.FindByName("NodlinZs_Particle"), pc.sleepParticle);
        Assert.NotNull(pc.ragdollUtil);
        Assert.NotNull(pc.inertiaIK);
        Assert.NotNull(pc.anim);
        // Parts are looked up by exact child name, so renaming one in the walker's model breaks
        // this lookup.
        foreach (var part in new[] { "Main", "LeftFoot", "LeftHand", "RightFoot", "RightHand" })
            Assert.NotNull(pc.playerMesh!.Transform.Find(part)!.SceneObject.GetComponent<MeshRenderer>());
        var detector = pc.SceneObject.GetComponentInChildren<PlatformDetector>()!;
        // The detector needs a trigger collider, which reports contact without pushing the walker,
        // and a reference back to the same player.
        Assert.True(detector.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Same(pc, detector.pc);
    }

    [Fact]
    public void The_walker_wears_the_chosen_character_and_takes_its_fall_cry()
    {
        // The stored number is an index into the character list, so 2 selects the third entry.
        using var rt = Worlds.LoadMain(Stored.Ints((CharacterManager.CURRENT_CHARACTER_KEY, 2)));
        var chosen = CharacterManager.Instance!.characters[2];
        var pc = Worlds.Game(rt).playerController!;
        var main = pc.playerMesh!.Transform.Find("Main")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(chosen.Transform.Find("Main")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh, main.Mesh);
        Assert.Same(pc.CharacterClone!.Transform.Parent, pc.playerMesh.Transform);
        // The mesh has to match straight after loading, while the cry gets 0.6 seconds of frames
        // to reach the sound manager.
        rt.StepSeconds(0.6f);
        Assert.Same(chosen.GetComponent<Character>()!.playerFallSound.clip, SoundManager.Instance!.playerFall.clip);
    }

    [Fact]
    public void Three_characters_or_more_one_of_them_free_each_with_its_own_colour_and_cry()
    {
        var characters = MainScene.CharacterTemplates;
        Assert.True(characters.Length >= 3);
        var all = new List<Character>();
        foreach (var c in characters) all.Add(c.GetComponent<Character>()!);
        Assert.Contains(all, c => c.isFree);
        // Equal counts mean that no two characters share a colour; the next line applies the same
        // test to the cries.
        Assert.Equal(all.Count, all.Select(c => c.color).Distinct().Count());
        Assert.Equal(all.Count, all.Select(c => c.playerFallSound.clip).Distinct().Count());
    }

    [Fact]
    public void Every_segment_template_chains_and_moving_beams_only_sit_where_bridges_stay_put()
    {
        var set = SegmentTemplates.All;
        var arrays = new[] { set.TierOne, set.LevelUp, set.Regular, set.TurnLeft, set.TurnDownLeft };
        foreach (var array in arrays)
        {
            // The draw never takes the last entry: it is a spare copy of the first.
            Assert.Same(array[0], array[^1]);
            foreach (var t in array)
            {
                var path = t.GetComponent<PathController>();
                Assert.NotNull(path);
                int last = 0;
                for (int i = 0; i < t.Transform.ChildCount; i++)
                {
                    var child = t.Transform.GetChild(i).SceneObject;
                    // Counted before the check for a moving beam, because the closing plane need
                    // not carry a plane controller and would otherwise be skipped.
                    if (child.Tag == GameManager.LastPlaneTag) last++;
                    var plane = child.GetComponent<PlaneController>();
                    if (plane is null) continue;
                    // A moving beam has to carry the name the platform detector uses and the
                    // bridge tag, and its segment must not be a rotating one.
                    Assert.Equal(PlatformDetector.MoverName, child.Name);
                    Assert.Equal(PathController.BridgeTag, child.Tag);
                    Assert.False(path!.isRotator, $"{t.Name}: a moving beam would swing with the bridges");
                    Assert.NotNull(child.GetComponent<CapsuleCollider>());
                }
                // Exactly one closing plane is allowed, and the next line requires it to be the
                // last child. A new child must therefore be inserted before it.
                Assert.Equal(1, last);
                Assert.Equal(GameManager.LastPlaneTag, t.Transform.GetChild(t.Transform.ChildCount - 1).SceneObject.Tag);
            }
        }
        // Turn segments are told apart by the tag on their root object, so every template in these
        // two arrays must carry the matching one.
        foreach (var t in set.TurnLeft) Assert.Equal(GameManager.TurnLeftPathTag, t.Tag);
        foreach (var t in set.TurnDownLeft) Assert.Equal(GameManager.TurnLeftDownPathTag, t.Tag);
    }

    [Fact]
    public void The_closing_trace_line_carries_the_games_figures()
    {
        using var rt = Worlds.LoadMain();
        var gm = Worlds.Game(rt);
        // Switched on before the game starts, so the walker can get through the next 20 seconds
        // without input. The later checks need a positive score and a walker that has not fallen.
        rt.Commands.Run("autopilot", "on");
        Worlds.Start(rt);
        rt.StepSeconds(20f);
        var buffer = new ArrayBufferWriter<byte>();
        // The state writer adds properties only, so the enclosing object is opened and closed
        // here. Disposing the JSON writer flushes it, which has to happen before the buffer is
        // parsed.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            TraceState.WriteFields(w, rt.Log);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        var line = doc.RootElement;
        Assert.Equal(ScoreManager.Instance!.Score, line.GetProperty("score").GetInt32());
        Assert.True(line.GetProperty("score").GetInt32() > 0);
        Assert.Equal(ScoreManager.Instance.HighScore, line.GetProperty("highScore").GetInt32());
        Assert.Equal(CoinManager.Instance!.Coins, line.GetProperty("coins").GetInt32());
        Assert.Equal(CoinManager.Instance.coinsCollectedTotal, line.GetProperty("coinsCollected").GetInt32());
        Assert.True(line.GetProperty("isRunning").GetBoolean());
        Assert.False(line.GetProperty("playerFell").GetBoolean());
        Assert.Equal(gm.listPath.Count, line.GetProperty("pathSegments").GetInt32());
        Assert.Equal(gm.RecycledCount, line.GetProperty("recycled").GetInt32());
    }

    [Fact]
    public void A_reload_builds_the_game_afresh_and_keeps_the_singletons()
    {
        using var rt = Worlds.LoadMain();
        var score = ScoreManager.Instance;
        var coins = CoinManager.Instance;
        var sounds = SoundManager.Instance;
        // The old controller is kept in a variable so that its destruction can be checked after
        // the reload.
        var gm = Worlds.Game(rt);
        rt.Scenes.Load(MainScene.Name);
        rt.Step(2);
        Assert.Same(score, ScoreManager.Instance);
        Assert.Same(coins, CoinManager.Instance);
        Assert.Same(sounds, SoundManager.Instance);
        Assert.True(gm.IsDestroyed);
        var again = Worlds.Game(rt);
        // The segment count has to match a freshly built path, so no segments of the old game are
        // carried over.
        Assert.Equal(1 + again.initialPath + 4, again.listPath.Count);
        // The reloaded scene must not leave a second score manager next to the kept one, nor the
        // old game controller next to the new one.
        Assert.Equal(1, CountOf<ScoreManager>(rt));
        Assert.Equal(1, CountOf<GameManager>(rt));
    }

    static int CountOf<T>(Runtime rt) where T : class
    {
        var list = new List<T>();
        rt.FindAll(list);
        return list.Count;
    }
}
