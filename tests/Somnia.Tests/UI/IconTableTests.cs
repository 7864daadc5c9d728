/*
 * Runs each painter of the game's icon table against a recording surface to prove that every
 * declared icon draws something and stays inside its box. Declared collects the icon ids by
 * reflection, and the painter of each id draws onto a Recorder, whose At method gathers the shape
 * count and the farthest reach that the test then reads. The other tests open real scenes headless
 * to check that no image shows an unpaintable sprite, and check which names a fresh IconTable
 * refuses.
 */
using System.Numerics;
using System.Reflection;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Scenes;
using Somnia.UI;

namespace Somnia.Tests.UI;

public class IconTableTests
{
    // Records every corner a painter draws at, and how many shapes.
    sealed class Recorder : ISpriteSurface
    {
        public int Shapes;
        public float Reach;

        /// <summary>
        /// Reach measures a square round the origin, the larger of |x| and |y| plus the pad. A
        /// circle at (30, -40) with radius 8 gives 40 + 8 = 48.
        /// </summary>
        void At(Vector2 p, float pad = 0f)
        {
            Shapes++;
            Reach = MathF.Max(Reach, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) + pad);
        }

        public void Rect(float x, float y, float width, float height, Shade? shade = null) { At(new(x, y)); At(new(x + width, y + height)); }
        /// <summary>
        /// The position here is the centre, unlike Rect's corner, so |centre| plus half the size
        /// gives the corner farthest from the origin in one call.
        /// </summary>
        public void RoundedRect(float cx, float cy, float width, float height, float radius, Shade? shade = null) => At(new(MathF.Abs(cx) + width / 2, MathF.Abs(cy) + height / 2));
        public void Circle(Vector2 centre, float radius, Shade? shade = null) => At(centre, radius);
        /// <summary>
        /// An arc counts as its whole outer circle, whatever its angles, so a partial ring may be
        /// measured as reaching farther than it is drawn.
        /// </summary>
        public void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Shade? shade = null) => At(centre, outer);
        public void Sector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Shade? shade = null) => At(centre, radius);
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Shade? shade = null) { At(a); At(b); At(c); }
        public void Line(Vector2 a, Vector2 b, float thickness, Shade? shade = null)
        {
            // The stroke's four corners: flat ends reach out sideways only.
            var d = b - a;
            // Normalizing a zero vector gives NaN, which would spread into Reach and fail the box
            // check, so a line of no length gets no sideways offset.
            var side = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
            At(a + side); At(a - side); At(b + side); At(b - side);
        }
        public void Text(string text, float size, Shade? shade = null) => At(Vector2.Zero, size / 2);
        public void PushScale(float x, float y) { }
        public void Pop() { }
    }

    static IEnumerable<SpriteId> Declared() =>
        typeof(Icons).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(SpriteId))
            .Select(f => (SpriteId)f.GetValue(null)!);

    [Fact]
    public void every_icon_the_game_declares_is_painted_inside_its_box()
    {
        var table = GameSetup.Render.Icons;
        var declared = Declared().ToList();
        Assert.Equal(24, declared.Count);
        // Both lists are compared in order, so the table must register its painters in the order
        // in which reflection returns the fields of Icons.
        Assert.Equal(declared, table.Ids);
        foreach (var id in declared)
        {
            Assert.True(table.TryGet(id, out var painter), $"{id} has no painter");
            var r = new Recorder();
            painter(r, 100f);
            Assert.True(r.Shapes > 0, $"{id} draws nothing");
            // A little over the half size: round caps and rings may touch the edge.
            Assert.True(r.Reach <= 52f, $"{id} reaches {r.Reach} out of a 100 px box");
        }
    }

    [Theory]
    [InlineData(GameScenes.First)]
    [InlineData("Main")]
    [InlineData("CharacterSelection")]
    public void every_sprite_a_scene_shows_is_a_plain_shape_or_an_icon_of_the_table(string scene)
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        GameSetup.Open(rt, scene: scene);
        rt.Step(5);
        var images = new List<Image>();
        // Inactive objects are included so that screens still hidden when the scene opens are
        // checked too.
        rt.FindAll(images, includeInactive: true);
        Assert.NotEmpty(images);
        foreach (var image in images)
            Assert.True(image.Sprite.IsShape || GameSetup.Render.Icons.TryGet(image.Sprite, out _), $"{image.SceneObject.Name} shows '{image.Sprite}', which nothing paints");
    }

    [Fact]
    public void a_table_refuses_an_icon_twice_and_the_plain_shapes()
    {
        var table = new IconTable();
        table.Add("Moon", (_, _) => { });
        Assert.Throws<ArgumentException>(() => table.Add("Moon", (_, _) => { }));
        Assert.Throws<ArgumentException>(() => table.Add(nameof(SpriteId.Circle), (_, _) => { }));
        // The refused calls must leave the table as it was, with the first "Moon" as its one id.
        Assert.Single(table.Ids);
    }
}
