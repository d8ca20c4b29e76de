using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;

namespace Crowbot.Platform.Tests.UI;

/// <summary>A headless host with scripted input, a window size of choice and one canvas.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(frameTime: 1f / 60f);
        Screen.width = width;
        Screen.height = height;
        Script = Host.World.GetSystem<InputSystem>().Scripted;
        Canvas = UIBuilder.Canvas("HUD");
        Root = Canvas.transform;
    }

    public HeadlessHost Host { get; }
    public ScriptedInputBackend Script { get; }
    public Canvas Canvas { get; }
    public Transform Root { get; }

    public EventSystem Events => Host.World.GetSystem<EventSystem>();
    public UISystem Ui => Host.World.GetSystem<UISystem>();

    public void Frame(int n = 1) => Host.RunFrames(n);

    /// <summary>Presses and releases at <paramref name="p"/>: down in one frame, up in the next.</summary>
    public void Click(Vector2 p)
    {
        Script.Click(p);
        Frame(2);
    }

    public static Vector2 CenterOf(Component c) => UIRect.ScreenRectOf(c.transform).center;

    public void ClickOn(Component c) => Click(CenterOf(c));

    /// <summary>Taps a key: down in one frame, up in the next.</summary>
    public void Tap(Key key)
    {
        Script.Tap(key);
        Frame(2);
    }

    /// <summary>A button at the given place that writes "down", "up" and "click" into <paramref name="journal"/>.</summary>
    public Button Button(string name, Vector2 anchor, Vector2 position, Vector2 size, List<string> journal, Transform? parent = null)
    {
        Button b = UIBuilder.Button(parent ?? Root, name, name, anchor, position, size);
        b.onPointerDown.AddPersistentListener(() => journal.Add(name + ":down"));
        b.onPointerUp.AddPersistentListener(() => journal.Add(name + ":up"));
        b.onClick.AddPersistentListener(() => journal.Add(name + ":click"));
        return b;
    }

    public void Dispose()
    {
        Screen.width = 1280;
        Screen.height = 720;
        Screen.scale = 1f;
        Host.Dispose();
    }
}
