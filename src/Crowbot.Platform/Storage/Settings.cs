using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;

namespace Crowbot.Platform.Storage;

/// <summary>
/// The player's choices about the machine rather than the game: the volumes, graphics quality, the window, the frame
/// rate, the interface size, the mouse, pausing on focus loss and the keys. Kept in settings.json in the user's
/// config folder, apart from the saved progress, so resetting one never touches the other.
/// <para>
/// A save is atomic (a flushed temporary file renamed over the old one). A file that cannot be read as settings
/// is moved aside under a dated name with one log line and the defaults are used; a single value that is out of
/// range or of the wrong kind falls back to its own default and the rest of the file is kept.
/// </para>
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    /// <summary>The frame caps offered; 0 is uncapped.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };

    public const float MinUiScale = 0.5f, MaxUiScale = 1.5f;

    /// <summary>The play cameras' view angle, degrees: the game's own is 60; the player may narrow or widen it.</summary>
    public const float MinFieldOfView = 50f, MaxFieldOfView = 90f, DefaultFieldOfView = 60f;
    public const float MinMouseSensitivity = 0.1f, MaxMouseSensitivity = 5f;
    public const int MinWindowSize = 320, MaxWindowSize = 16384;
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;

    /// <summary>The crowd densities offered: how many times the people and the traffic of a level.</summary>
    public static readonly int[] CrowdMultipliers = { 1, 3, 10 };

    /// <summary>No GL renderer string is near this long; a longer one in the file is not kept.</summary>
    private const int MaxRendererLength = 200;

    /// <summary>No settings file is anywhere near this size; a bigger one is not read.</summary>
    private const long MaxFileBytes = 256 * 1024;

    private readonly Dictionary<string, Key> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton> _pads = new(StringComparer.Ordinal);
    private bool _writeFailureReported;

    /// <summary>Settings with every value at its default, saved to <paramref name="folder"/> (the user's config folder when null).</summary>
    public Settings(string? folder = null)
    {
        Folder = Path.GetFullPath(folder ?? DataFolders.UserConfig);
        FilePath = Path.Combine(Folder, FileName);
    }

    private static readonly WorldLocal<Settings?> Local = new();

    /// <summary>The settings of the running world; null until the program loads them (tests, tools), and then nothing is saved.</summary>
    public static Settings? Current
    {
        get => Local.Value;
        set => Local.Value = value;
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Master volume in decibels, as the mixer's "Volume" takes it.</summary>
    public float MasterVolume { get; set; }

    /// <summary>The music, sound-effect and voice channels' volumes in decibels, under the master (0 leaves them as made).</summary>
    public float MusicVolume { get; set; }

    public float EffectsVolume { get; set; }

    public float VoiceVolume { get; set; }

    /// <summary>Graphics quality level, 0 (low) to 2 (high).</summary>
    public int QualityLevel { get; set; } = 2;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>The windowed size, restored at the next start (also when the game quits in fullscreen).</summary>
    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public bool VSync { get; set; } = true;

    /// <summary>Frames per second at most, one of <see cref="FrameCaps"/>; 0 is uncapped.</summary>
    public int FrameCap { get; set; }

    /// <summary>Size of the interface relative to the window's fit, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Multiplies the mouse-look speed.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertMouse { get; set; }

    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The 3D view is drawn at this share of the window's size and scaled up (the HUD stays sharp), 0.5 to 1.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>A frame-rate counter in a corner of the screen.</summary>
    public bool ShowFrameRate { get; set; }

    /// <summary>People and traffic: an index into <see cref="CrowdMultipliers"/> (Normal, High, Very high).</summary>
    public int CrowdDensity { get; set; }

    /// <summary>The monitor mode exclusive fullscreen switches to; 0 x 0 keeps the monitor's own mode.</summary>
    public int FullscreenWidth { get; set; }

    public int FullscreenHeight { get; set; }

    /// <summary>
    /// The GL renderer the window last ran on (empty before the first window). Multisampling has to be asked for
    /// before a window opens, so the choice made for a software renderer is made from this.
    /// </summary>
    public string GraphicsRenderer { get; set; } = "";
    /// <summary>The HUD drawn as large touch buttons with the on-screen stick, instead of the compact key prompts along the bottom.</summary>
    public bool TouchHud { get; set; }

    /// <summary>What the left and right mouse buttons do in play while the cursor is captured: 0 the attack (peck, fire), 1 the heavy one (slam, rockets), 2 nothing.</summary>
    public int MouseLeft { get; set; }

    public int MouseRight { get; set; } = 1;

    /// <summary>Screen changes inside the menu complete their loading bars at once (scene loads still wait for the load).</summary>
    public bool QuickTransitions { get; set; }
    /// <summary>A peck or slam turns the robot to the nearest enemy in front of it.</summary>
    public bool AimAssist { get; set; } = true;

    /// <summary>Explosions and heavy hits shake the camera for a moment.</summary>
    public bool CameraShake { get; set; } = true;

    /// <summary>
    /// The play cameras' view angle in degrees, <see cref="MinFieldOfView"/> to <see cref="MaxFieldOfView"/>; a vehicle's
    /// chase camera still widens with speed and nitro from there.
    /// </summary>
    public float FieldOfView { get; set; } = DefaultFieldOfView;

    /// <summary>Keys the player rebound, by action name; actions not named keep the game's own key.</summary>
    public IReadOnlyDictionary<string, Key> KeyBindings => _keys;

    public void SetKeyBinding(string action, Key key)
    {
        if (string.IsNullOrEmpty(action)) return;
        if (key <= Key.None || key >= Key.Count) _keys.Remove(action);
        else _keys[action] = key;
    }

    public void ClearKeyBindings() => _keys.Clear();

    /// <summary>Gamepad buttons the player rebound, by action name.</summary>
    public IReadOnlyDictionary<string, GamepadButton> PadBindings => _pads;

    public void SetPadBinding(string action, GamepadButton button)
    {
        if (string.IsNullOrEmpty(action)) return;
        if (button <= GamepadButton.None || button >= GamepadButton.Count) _pads.Remove(action);
        else _pads[action] = button;
    }

    public void ClearPadBindings() => _pads.Clear();

    /// <summary>
    /// Reads the settings file in <paramref name="folder"/>. Missing gives the defaults; anything at the path that cannot
    /// be read as settings (a damaged file, text that is not UTF-8, a folder, a pipe, a device, a file far too large) is
    /// set aside with one log line and gives the defaults. Never throws: no settings file can stop the game starting.
    /// </summary>
    public static Settings Load(string? folder = null)
    {
        var s = new Settings(folder);
        switch (DataFile.Read(s.FilePath, MaxFileBytes, out byte[] data, out string problem))
        {
            case DataFile.State.Missing:
                return s;
            case DataFile.State.Faulty:
                s.SetAside(problem);
                return s;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                s.SetAside("it holds " + doc.RootElement.ValueKind + " where the settings belong");
                return s;
            }
            var problems = new List<string>();
            s.Read(doc.RootElement, problems);
            if (problems.Count > 0)
                Debug.LogWarning("Settings: '" + s.FilePath + "' has values that cannot be used (" + string.Join("; ", problems)
                    + "); those are back at their defaults.");
        }
        catch (JsonException e)
        {
            s.SetAside("it is not valid JSON (" + DataFile.OneLine(e.Message) + ")");
            return new Settings(folder);
        }
        catch (Exception e)
        {
            // Text that is not UTF-8 is only found when a name or value is decoded, and fails as something other
            // than a JSON fault; whatever it is, the file is not settings this game can use.
            s.SetAside("it cannot be read as settings (" + DataFile.OneLine(e.Message) + ")");
            return new Settings(folder);
        }
        return s;
    }

    /// <summary>Why the last save failed, in a few words for the player; null once a save has succeeded.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How many saves have failed in this run; a screen that shows save trouble watches it change.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Writes the file atomically; false (logged once until a save succeeds) when it could not be written.</summary>
    public bool Save()
    {
        byte[] bytes = Serialize();
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            DirectorySync.Flush(Folder);
            _writeFailureReported = false;
            SaveProblem = null;
            return true;
        }
        catch (Exception e)
        {
            SaveProblem = DataFile.WhyNotSaved(e);
            FailedSaves++;
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                Debug.LogWarning("Settings: could not save to '" + FilePath + "' (" + e.Message + "); the choices hold for this run.");
            }
            return false;
        }
    }

    /// <summary>Saves <see cref="Current"/> when there is one.</summary>
    public static void SaveCurrent() => Current?.Save();

    internal byte[] Serialize()
    {
        using var stream = new MemoryStream(512);
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("masterVolume", MasterVolume);
            w.WriteNumber("musicVolume", MusicVolume);
            w.WriteNumber("effectsVolume", EffectsVolume);
            w.WriteNumber("voiceVolume", VoiceVolume);
            w.WriteNumber("qualityLevel", QualityLevel);
            w.WriteString("windowMode", WindowMode.ToString());
            w.WriteNumber("windowWidth", WindowWidth);
            w.WriteNumber("windowHeight", WindowHeight);
            w.WriteBoolean("vsync", VSync);
            w.WriteNumber("frameCap", FrameCap);
            w.WriteNumber("uiScale", UiScale);
            w.WriteNumber("mouseSensitivity", MouseSensitivity);
            w.WriteBoolean("invertMouse", InvertMouse);
            w.WriteBoolean("pauseOnFocusLoss", PauseOnFocusLoss);
            w.WriteNumber("renderScale", RenderScale);
            w.WriteBoolean("showFrameRate", ShowFrameRate);
            w.WriteNumber("crowdDensity", CrowdDensity);
            w.WriteNumber("fullscreenWidth", FullscreenWidth);
            w.WriteNumber("fullscreenHeight", FullscreenHeight);
            w.WriteString("graphicsRenderer", GraphicsRenderer);
            w.WriteBoolean("touchHud", TouchHud);
            w.WriteNumber("mouseLeft", MouseLeft);
            w.WriteNumber("mouseRight", MouseRight);
            w.WriteBoolean("quickTransitions", QuickTransitions);
            w.WriteBoolean("aimAssist", AimAssist);
            w.WriteBoolean("cameraShake", CameraShake);
            w.WriteNumber("fieldOfView", FieldOfView);
            w.WriteStartObject("keys");
            var names = new List<string>(_keys.Keys);
            names.Sort(StringComparer.Ordinal);
            foreach (string n in names) w.WriteString(n, _keys[n].ToString());
            w.WriteEndObject();
            w.WriteStartObject("pads");
            names = new List<string>(_pads.Keys);
            names.Sort(StringComparer.Ordinal);
            foreach (string n in names) w.WriteString(n, _pads[n].ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private void Read(JsonElement root, List<string> problems)
    {
        foreach (JsonProperty p in root.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "masterVolume":
                    if (Number(v, -80f, 20f, out float db)) MasterVolume = db;
                    else problems.Add("masterVolume");
                    break;
                case "musicVolume":
                    if (Number(v, -80f, 20f, out float music)) MusicVolume = music;
                    else problems.Add("musicVolume");
                    break;
                case "effectsVolume":
                    if (Number(v, -80f, 20f, out float effects)) EffectsVolume = effects;
                    else problems.Add("effectsVolume");
                    break;
                case "voiceVolume":
                    if (Number(v, -80f, 20f, out float voice)) VoiceVolume = voice;
                    else problems.Add("voiceVolume");
                    break;
                case "qualityLevel":
                    if (Integer(v, 0, 2, out int q)) QualityLevel = q;
                    else problems.Add("qualityLevel");
                    break;
                case "windowMode":
                    if (v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), ignoreCase: true, out WindowMode m)
                        && Enum.IsDefined(m) && !char.IsDigit(v.GetString()![0]))
                        WindowMode = m;
                    else problems.Add("windowMode");
                    break;
                case "windowWidth":
                    if (Integer(v, MinWindowSize, MaxWindowSize, out int ww)) WindowWidth = ww;
                    else problems.Add("windowWidth");
                    break;
                case "windowHeight":
                    if (Integer(v, MinWindowSize, MaxWindowSize, out int wh)) WindowHeight = wh;
                    else problems.Add("windowHeight");
                    break;
                case "vsync":
                    if (Boolean(v, out bool vs)) VSync = vs;
                    else problems.Add("vsync");
                    break;
                case "frameCap":
                    if (Integer(v, 0, 1000, out int cap) && Array.IndexOf(FrameCaps, cap) >= 0) FrameCap = cap;
                    else problems.Add("frameCap");
                    break;
                case "uiScale":
                    if (Number(v, MinUiScale, MaxUiScale, out float ui)) UiScale = ui;
                    else problems.Add("uiScale");
                    break;
                case "mouseSensitivity":
                    if (Number(v, MinMouseSensitivity, MaxMouseSensitivity, out float ms)) MouseSensitivity = ms;
                    else problems.Add("mouseSensitivity");
                    break;
                case "invertMouse":
                    if (Boolean(v, out bool inv)) InvertMouse = inv;
                    else problems.Add("invertMouse");
                    break;
                case "pauseOnFocusLoss":
                    if (Boolean(v, out bool pf)) PauseOnFocusLoss = pf;
                    else problems.Add("pauseOnFocusLoss");
                    break;
                case "renderScale":
                    if (Number(v, MinRenderScale, MaxRenderScale, out float rs)) RenderScale = rs;
                    else problems.Add("renderScale");
                    break;
                case "showFrameRate":
                    if (Boolean(v, out bool fps)) ShowFrameRate = fps;
                    else problems.Add("showFrameRate");
                    break;
                case "crowdDensity":
                    if (Integer(v, 0, CrowdMultipliers.Length - 1, out int crowd)) CrowdDensity = crowd;
                    else problems.Add("crowdDensity");
                    break;
                case "fullscreenWidth":
                    if (Integer(v, 0, MaxWindowSize, out int fw) && (fw == 0 || fw >= MinWindowSize)) FullscreenWidth = fw;
                    else problems.Add("fullscreenWidth");
                    break;
                case "fullscreenHeight":
                    if (Integer(v, 0, MaxWindowSize, out int fh) && (fh == 0 || fh >= MinWindowSize)) FullscreenHeight = fh;
                    else problems.Add("fullscreenHeight");
                    break;
                case "graphicsRenderer":
                    if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= MaxRendererLength) GraphicsRenderer = v.GetString()!;
                    else problems.Add("graphicsRenderer");
                    break;
                case "touchHud":
                    if (Boolean(v, out bool touch)) TouchHud = touch;
                    else problems.Add("touchHud");
                    break;
                case "mouseLeft":
                    if (Integer(v, 0, 2, out int ml)) MouseLeft = ml;
                    else problems.Add("mouseLeft");
                    break;
                case "mouseRight":
                    if (Integer(v, 0, 2, out int mr)) MouseRight = mr;
                    else problems.Add("mouseRight");
                    break;
                case "quickTransitions":
                    if (Boolean(v, out bool quick)) QuickTransitions = quick;
                    else problems.Add("quickTransitions");
                    break;
                case "aimAssist":
                    if (Boolean(v, out bool aim)) AimAssist = aim;
                    else problems.Add("aimAssist");
                    break;
                case "cameraShake":
                    if (Boolean(v, out bool shake)) CameraShake = shake;
                    else problems.Add("cameraShake");
                    break;
                case "fieldOfView":
                    if (Number(v, MinFieldOfView, MaxFieldOfView, out float fov)) FieldOfView = fov;
                    else problems.Add("fieldOfView");
                    break;
                case "keys":
                    ReadKeys(v, problems);
                    break;
                case "pads":
                    ReadPads(v, problems);
                    break;
                default:
                    // A newer version's setting: ignored here, dropped at the next save.
                    break;
            }
        }
    }

    private void ReadKeys(JsonElement v, List<string> problems)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            problems.Add("keys");
            return;
        }
        foreach (JsonProperty k in v.EnumerateObject())
        {
            if (k.Value.ValueKind == JsonValueKind.String && Enum.TryParse(k.Value.GetString(), ignoreCase: false, out Key key)
                && key > Key.None && key < Key.Count && !char.IsDigit(k.Value.GetString()![0]) && k.Name.Length > 0)
                _keys[k.Name] = key;
            else problems.Add("keys." + k.Name);
        }
    }

    private void ReadPads(JsonElement v, List<string> problems)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            problems.Add("pads");
            return;
        }
        foreach (JsonProperty k in v.EnumerateObject())
        {
            if (k.Value.ValueKind == JsonValueKind.String && Enum.TryParse(k.Value.GetString(), ignoreCase: false, out GamepadButton b)
                && b > GamepadButton.None && b < GamepadButton.Count && !char.IsDigit(k.Value.GetString()![0]) && k.Name.Length > 0)
                _pads[k.Name] = b;
            else problems.Add("pads." + k.Name);
        }
    }

    private static bool Number(JsonElement v, float min, float max, out float value)
    {
        value = 0f;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
        if (d < min || d > max) return false;
        value = (float)d;
        return true;
    }

    private static bool Integer(JsonElement v, int min, int max, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min && value <= max;
    }

    private static bool Boolean(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private void SetAside(string problem)
    {
        string? movedTo = DataFile.MoveAside(FilePath);
        Debug.LogWarning("Settings: the file '" + FilePath + "' is damaged: " + problem + ". "
            + (movedTo is not null ? "Moved it to '" + movedTo + "'" : "It could not be moved aside, so it is ignored and the next save replaces it")
            + "; using the default settings.");
    }
}
