using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

/// <summary>A headless host with the UI systems and a 540×960 window (a root canvas is 1080×1920 layout units, scale 0.5).</summary>
public sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 540, int height = 960)
    {
        Host = new TestHost();
        UiSystems.Register();
        Screen.SetSize(width, height, 96f);
    }

    public TestHost Host { get; }
    public ScriptedInput Input => Host.Input;

    public void Step(int frames = 1) => Host.Step(frames);

    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform NewRect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public static Image NewImage(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = NewRect(name, parent, anchoredPosition, size);
        return rt.gameObject.AddComponent<Image>();
    }

    public static Button NewButton(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var img = NewImage(name, parent, anchoredPosition, size);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>Window pixel of a layout point of a centred root canvas (scale 0.5 in a 540×960 window).</summary>
    public static Vector2 Px(float layoutX, float layoutY) => new(270f + layoutX * 0.5f, 480f + layoutY * 0.5f);

    /// <summary>Press at a, move to b (if given), release; one step per phase.</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Input.MovePointer(at);
        Step();
        Input.Press();
        Step();
        if (releaseAt is { } r)
        {
            Input.MovePointer(r);
            Step();
        }
        Input.Release();
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.SetSize(540, 960, 96f);
    }
}
