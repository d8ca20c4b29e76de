using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Rendering;
using Crowbot.Platform.UI;

namespace Crowbot;

/// <summary>
/// What the player sees when the game falls over with its window still open: a plain screen that says what happened,
/// where the report went and how to close it, instead of a window that vanishes. It is built in a fresh world of
/// the same window, so none of the state that just failed is touched again; any key, a click or closing the window
/// ends it, and it closes by itself after a while so an unattended run still ends.
/// </summary>
internal static class CrashScreen
{
    public const string SceneName = "Crash";

    /// <summary>Shows the screen until it is dismissed. Never throws: the process is going down either way.</summary>
    public static bool Show(DesktopHost host, Exception error, string? reportPath, float closeAfterSeconds)
    {
        try
        {
            SceneManager.RegisterScene(SceneName, _ => Build(error, reportPath, closeAfterSeconds));
            host.ResetWorld();
            host.LoadScene(SceneName);
            Debug.Log("[crash] the crash screen is shown");
            host.Run(0, null);
            Debug.Log("[crash] the crash screen was closed");
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Crowbot: the crash screen could not be shown: " + e.Message);
            return false;
        }
    }

    /// <summary>The screen's objects in the active scene; its root.</summary>
    public static GameObject Build(Exception error, string? reportPath, float closeAfterSeconds)
    {
        var cameraObject = new GameObject("Crash Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.08f, 0.08f, 0.1f);

        Canvas canvas = UIBuilder.Canvas("Crash Screen", 100);
        Transform root = canvas.transform;
        UIBuilder.Panel(root, "Backdrop", new Color(0.08f, 0.08f, 0.1f, 1f));
        Image window = UIBuilder.Window(root, "Crash Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 420f));
        Transform w = window.transform;
        UIBuilder.Label(w, "Title", "Crowbot has stopped", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(840f, 60f),
            40f, color: UIBuilder.AccentColor);
        UIBuilder.Label(w, "What", Shorten(error.GetType().Name + ": " + error.Message, 140), new Vector2(0.5f, 0.5f),
            new Vector2(0f, -70f), new Vector2(840f, 80f), 22f);
        string where = reportPath is not null ? "A report was written to:\n" + reportPath : "The report could not be written.";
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
            // The key that was down when the game fell over must not close the screen before it is read.
            if (_shown > 0.5f && Input.anyKeyDown) Application.Quit();
            else if (closeAfter > 0f && _shown >= closeAfter) Application.Quit();
        }
    }
}
