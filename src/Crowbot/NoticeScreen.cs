using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot;

/// <summary>
/// A plain screen that tells the player why the game cannot go on (it fell over, or another copy is already running)
/// and how to close it. It is built in a fresh world of the window, so nothing of the game is touched; any key, a
/// click or closing the window ends it, and it closes by itself after a while so an unattended run still ends.
/// </summary>
internal static class NoticeScreen
{
    /// <summary>Shows the scene <paramref name="build"/> makes until it is dismissed. Never throws: the process is ending either way.</summary>
    public static bool Run(DesktopHost host, string sceneName, Func<GameObject> build, string what)
    {
        try
        {
            SceneManager.RegisterScene(sceneName, _ => build());
            host.ResetWorld();
            host.LoadScene(sceneName);
            Debug.Log("[" + what + "] the " + what + " screen is shown");
            host.Run(0, null);
            Debug.Log("[" + what + "] the " + what + " screen was closed");
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Crowbot: the " + what + " screen could not be shown: " + e.Message);
            return false;
        }
    }

    /// <summary>The screen's objects in the active scene (a title, two blocks of text, how to close it); its root.</summary>
    public static GameObject Build(string title, string what, string where, float closeAfterSeconds)
    {
        var cameraObject = new GameObject("Notice Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.08f, 0.08f, 0.1f);

        Canvas canvas = UIBuilder.Canvas("Notice Screen", 100);
        Transform root = canvas.transform;
        UIBuilder.Panel(root, "Backdrop", new Color(0.08f, 0.08f, 0.1f, 1f));
        Image window = UIBuilder.Window(root, "Notice Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 420f));
        Transform w = window.transform;
        UIBuilder.Label(w, "Title", title, new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(840f, 60f),
            40f, color: UIBuilder.AccentColor);
        UIBuilder.Label(w, "What", Shorten(what, 140), new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(840f, 80f), 22f);
        UIBuilder.Label(w, "Where", where, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(840f, 90f), 20f);
        UIBuilder.Label(w, "Close", "Press any key to close", new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(840f, 50f),
            26f, color: UIBuilder.AccentColor);
        canvas.gameObject.AddComponent<Closer>().closeAfter = closeAfterSeconds;
        return canvas.gameObject;
    }

    private static string Shorten(string text, int max) => text.Length <= max ? text : text[..(max - 3)] + "...";

    /// <summary>Ends the run on the first key, click or pad button, or once the time is up.</summary>
    private sealed class Closer : Behaviour
    {
        public float closeAfter;
        private float _shown;

        protected override void Update()
        {
            _shown += Time.unscaledDeltaTime;
            // A key still down from before the screen appeared must not close it before it is read.
            if (_shown > 0.5f && Input.anyKeyDown) Application.Quit();
            else if (closeAfter > 0f && _shown >= closeAfter) Application.Quit();
        }
    }
}
