using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.Tests.Engine.UI;

/// <summary>Builds small UI trees in canvas units; with the default mapping a window pixel is a canvas unit.</summary>
static class UiFixture
{
    /// <summary>Steps past the moment a new top screen's buttons wait before they take presses.</summary>
    public static void Settle(HeadlessRuntime rt)
    {
        while (rt.Ui.Settling) rt.Step();
    }

    public static Canvas Canvas(Runtime rt, string name = "Canvas", int sortOrder = 0)
    {
        var c = rt.Create<Canvas>(name);
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An image whose bottom-left corner is at (x, y) of its parent.</summary>
    public static Image Box(Component parent, string name, float x, float y, float w, float h)
    {
        var o = parent.Runtime.Create(name, parent.Transform);
        var img = o.AddComponent<Image>();
        img.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    /// <summary>A button with an image, counting its clicks into <paramref name="clicks"/> under its name.</summary>
    public static Button Button(Component parent, string name, float x, float y, float w, float h, List<string> clicks)
    {
        var img = Box(parent, name, x, y, w, h);
        var b = img.SceneObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Presses at a point, moves through the others frame by frame, releases at the last.</summary>
    public static void Gesture(HeadlessRuntime rt, params Vector2[] path)
    {
        rt.ScriptedInput.Press(path[0]);
        rt.Step();
        for (int i = 1; i < path.Length; i++)
        {
            rt.ScriptedInput.Move(path[i]);
            rt.Step();
        }
        rt.ScriptedInput.Release();
        rt.Step();
    }
}
