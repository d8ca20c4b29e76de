/*
 * Turns the text of a level file into LevelEntry objects and checks each value as it is read. Load
 * fetches the text and hands it to Parse, which walks down from levels to objectives to enemies
 * and camera keys. A Place travels with that walk: it fetches typed fields from the JSON and knows
 * the position to put into fault messages. Faults are thrown as LevelContentException, and the
 * loop over levels in Parse catches them, so a fault deep inside one objective discards the rest
 * of that level and the walk goes on with the next. The class keeps no state between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Crowbot.Game.Level.Content;

/// <summary>
/// Reads and checks the level file. Every field is validated; a fault names the file, the level, the objective and
/// the field, so a designer can fix it at once. Unknown fields are refused too: a misspelt field would otherwise be
/// silently ignored, and so are a level without objectives and a spawn point outside the city. A fault in one level
/// takes out that level alone: it is kept in its place with its <see cref="LevelEntry.loadError"/> and the other
/// levels load. Only a file that cannot be read as a list of levels at all throws a <see cref="LevelContentException"/>.
/// </summary>
public static class LevelFileReader
{
    public const string FileName = "levels.json";

    /// <summary>
    /// Built from the program's own folder, so the file is found whatever the current directory is.
    /// </summary>
    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "Content", FileName);

    /// <summary>Reads the file at <paramref name="path"/>; spawn points are checked against <paramref name="city"/> when given.</summary>
    public static LevelFile Load(string path, LevelArea? city = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Disk and permission failures become the same exception type as content faults, so a
            // caller has one type to catch; the cause stays attached as the inner exception.
            throw new LevelContentException($"{Path.GetFileName(path)}: cannot be read ({e.Message}).", e);
        }
        // Messages carry the bare file name, not the whole path.
        return Parse(text, Path.GetFileName(path), city);
    }

    /// <summary>
    /// Works on text alone; source serves only as the file name in messages. A null city skips the
    /// spawn check.
    /// </summary>
    public static LevelFile Parse(string json, string source, LevelArea? city = null)
    {
        JsonDocument doc;
        try
        {
            // Hand-written files may hold comments and a comma after the last item; strict JSON
            // would refuse both.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, so 1 is added to match what a text editor shows.
            throw new LevelContentException($"{source}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // The elements read below point into the document's memory and are invalid once it is
        // disposed. Whatever the result keeps must therefore be copied out as strings, numbers and
        // vectors inside this block.
        using (doc)
        {
            var ctx = new Place(source);
            JsonElement root = doc.RootElement;
            // The kind is checked first because listing the fields of something that is not an
            // object throws InvalidOperationException, which would reach the caller without a
            // place.
            ctx.Expect(root, JsonValueKind.Object, "the file");
            ctx.OnlyFields(root, "the file", "levels");
            JsonElement levels = ctx.Required(root, "levels", JsonValueKind.Array, "the file");
            var file = new LevelFile();
            int i = 0;
            foreach (JsonElement l in levels.EnumerateArray())
            {
                // Made outside the try, and so must cope with an element of any kind; Level checks
                // the kind before it looks for a name.
                Place at = ctx.Level(i, l);
                try
                {
                    file.levels.Add(ReadLevel(at, l, city));
                }
                catch (LevelContentException e)
                {
                    // Kept in its place, so every other level keeps its number and its saved progress.
                    file.levels.Add(new LevelEntry { name = NameOf(l), loadError = e.Message });
                }
                i++;
            }
            // Levels with a load error count too, so a file whose levels are all faulty still
            // loads; only an empty list is refused.
            if (file.levels.Count == 0) throw ctx.Fault("the file", "levels", "must list at least one level");
            return file;
        }
    }

    /// <summary>
    /// Runs while a fault is being handled, so it must not throw over a bad level: a level that is
    /// no object, or whose name is missing or not text, gives an empty name.
    /// </summary>
    private static string NameOf(JsonElement l) =>
        l.ValueKind == JsonValueKind.Object && l.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
            ? n.GetString() ?? "" : "";

    private static LevelEntry ReadLevel(Place ctx, JsonElement l, LevelArea? city)
    {
        const string where = "the level";
        // Without this check a level written as a plain number would throw
        // InvalidOperationException in the next step, slip past the catch in Parse and lose the
        // other levels as well.
        ctx.Expect(l, JsonValueKind.Object, where);
        ctx.OnlyFields(l, where, "name", "spawn", "spawnYaw", "startTime", "dayLength", "enemyHealthScale", "enemyDamageScale",
            "enemyWakeRange", "objectives");
        var level = new LevelEntry
        {
            name = ctx.String(l, "name", where),
            spawnPosition = ctx.Vector(l, "spawn", where),
            spawnYaw = ctx.OptionalFloat(l, "spawnYaw", where, 0f),
            startTime = ctx.OptionalFloat(l, "startTime", where, LevelEntry.DefaultStartTime),
            dayLength = ctx.OptionalFloat(l, "dayLength", where, LevelEntry.DefaultDayLength),
        };
        // 0 is accepted and 24 is refused, since midnight is written as 0. NaN cannot get this
        // far, because Float lets only finite numbers through.
        if (level.startTime < 0f || level.startTime >= 24f) throw ctx.Fault(where, "startTime", "must be an hour of the clock, from 0 up to (not including) 24");
        if (level.dayLength < LevelEntry.MinDayLength || level.dayLength > LevelEntry.MaxDayLength)
        {
            throw ctx.Fault(where, "dayLength", $"must be between {LevelEntry.MinDayLength} and {LevelEntry.MaxDayLength} minutes of real time");
        }
        // The two scales fall back to 1, but an absent wake range stays null, so that "not set"
        // remains distinct from any number. The 0 passed as its fallback is never returned, as the
        // field is known to exist there.
        var defaults = new EnemyDefaults(
            Positive(ctx, l, "enemyHealthScale", where, 1f),
            Positive(ctx, l, "enemyDamageScale", where, 1f),
            l.TryGetProperty("enemyWakeRange", out _) ? Positive(ctx, l, "enemyWakeRange", where, 0f) : null);
        // Only X and Z are compared with the area; the height of the spawn point is not checked.
        if (city is { } area && !area.Contains(level.spawnPosition.X, level.spawnPosition.Z))
        {
            // Invariant formatting keeps the decimal point on every system; a decimal comma would
            // run into the commas between the coordinates.
            throw ctx.Fault(where, "spawn", FormattableString.Invariant(
                $"is [{level.spawnPosition.X}, {level.spawnPosition.Y}, {level.spawnPosition.Z}], outside the city ({area})"));
        }
        int k = 0;
        foreach (JsonElement o in ctx.Required(l, "objectives", JsonValueKind.Array, where).EnumerateArray())
        {
            // The defaults go down with each objective because they are applied while an enemy is
            // being read, not afterwards.
            level.objectives.Add(ReadObjective(ctx.Objective(k), o, defaults));
            k++;
        }
        if (level.objectives.Count == 0) throw ctx.Fault(where, "objectives", "must list at least one objective");
        return level;
    }

    /// <summary>What a level sets for the enemies that do not set it themselves.</summary>
    private readonly record struct EnemyDefaults(float healthScale, float damageScale, float? wakeRange);

    /// <summary>An optional number that must be above 0.</summary>
    private static float Positive(Place ctx, JsonElement e, string field, string where, float fallback)
    {
        // The fallback is returned unchecked; the rule of more than 0 holds only for a value given
        // in the file.
        if (!e.TryGetProperty(field, out _)) return fallback;
        float v = ctx.Float(e, field, where);
        if (v <= 0f) throw ctx.Fault(where, field, "must be more than 0");
        return v;
    }

    private static ObjectiveEntry ReadObjective(Place ctx, JsonElement o, EnemyDefaults defaults)
    {
        const string where = "the objective";
        ctx.Expect(o, JsonValueKind.Object, where);
        // Read before the unknown-field check, because the set of allowed fields depends on the
        // type.
        string typeText = ctx.String(o, "type", where);
        // TryParse also accepts numeric text, so "99" would parse to a value with no name;
        // IsDefined turns such a value away. Case matters: "trigger" is refused.
        if (!Enum.TryParse(typeText, ignoreCase: false, out ObjectiveType type) || !Enum.IsDefined(type))
        {
            throw ctx.Fault(where, "type", $"is \"{typeText}\"; expected one of Trigger, Destroy, Cutscene");
        }
        var e = new ObjectiveEntry { type = type };
        switch (type)
        {
            case ObjectiveType.Trigger:
                // A field that belongs to another type is refused here: "enemies" in a Trigger
                // objective is a fault, not something skipped.
                ctx.OnlyFields(o, where, "type", "missionStatement", "goal", "volume", "size", "drawPath", "pathTarget", "isRescue", "captive",
                    "isPickUp", "pickUp");
                e.missionStatement = ctx.String(o, "missionStatement", where);
                e.goal = OptionalString(ctx, o, "goal", where);
                e.volumePosition = ctx.Vector(o, "volume", where);
                // Without a size the entry's own default of 8 by 4 by 8 stays. The check that
                // follows refuses a flat box such as [8, 0, 8].
                e.volumeSize = ctx.OptionalVector(o, "size", where, e.volumeSize);
                if (e.volumeSize.X <= 0 || e.volumeSize.Y <= 0 || e.volumeSize.Z <= 0) throw ctx.Fault(where, "size", "must be positive on every axis");
                ReadPath(ctx, o, e, where);
                e.isRescue = ctx.OptionalBool(o, "isRescue", where, false);
                // The position becomes required only when the flag is true. With the flag false or
                // absent, "captive" may still be present but is not read; "pickUp" and
                // "pathTarget" follow the same rule.
                if (e.isRescue) e.captivePosition = ctx.Vector(o, "captive", where);
                e.isPickUp = ctx.OptionalBool(o, "isPickUp", where, false);
                if (e.isPickUp) e.pickUpPosition = ctx.Vector(o, "pickUp", where);
                break;
            case ObjectiveType.Destroy:
                ctx.OnlyFields(o, where, "type", "missionStatement", "goal", "itemsToDestroy", "enemies", "drawPath", "pathTarget");
                e.missionStatement = ctx.String(o, "missionStatement", where);
                e.goal = OptionalString(ctx, o, "goal", where);
                e.itemsToDestroy = ctx.Int(o, "itemsToDestroy", where);
                if (e.itemsToDestroy < 0) throw ctx.Fault(where, "itemsToDestroy", "must be 0 or more");
                ReadPath(ctx, o, e, where);
                int n = 0;
                // The array must be present even when it is empty; itemsToDestroy 0 with no
                // enemies passes.
                foreach (JsonElement en in ctx.Required(o, "enemies", JsonValueKind.Array, where).EnumerateArray())
                {
                    e.enemies.Add(ReadEnemy(ctx, en, n++, defaults));
                }
                // Asking for more deaths than there are enemies could not be met by those placed:
                // 3 to destroy with 2 enemies is refused, while 2 with 3 is accepted.
                if (e.enemies.Count < e.itemsToDestroy)
                {
                    throw ctx.Fault(where, "enemies", $"places {e.enemies.Count} enemies but itemsToDestroy asks for {e.itemsToDestroy}");
                }
                break;
            case ObjectiveType.Cutscene:
                ctx.OnlyFields(o, where, "type", "duration", "caption", "camera");
                e.duration = ctx.Float(o, "duration", where);
                // Trimmed before the length checks, so a caption of blanks counts as empty and
                // outer spaces do not use up the limit.
                e.caption = ctx.String(o, "caption", where).Trim();
                if (e.caption.Length == 0) throw ctx.Fault(where, "caption", "must name the place the cut-scene shows");
                if (e.caption.Length > ObjectiveEntry.MaxCaptionLength)
                {
                    throw ctx.Fault(where, "caption", $"is {e.caption.Length} characters; the caption holds {ObjectiveEntry.MaxCaptionLength}");
                }
                // Must come before the camera keys, whose times are checked against this duration.
                if (e.duration <= 0f) throw ctx.Fault(where, "duration", "must be more than 0 seconds");
                int c = 0;
                foreach (JsonElement key in ctx.Required(o, "camera", JsonValueKind.Array, where).EnumerateArray())
                {
                    string kw = $"camera key {c}";
                    ctx.Expect(key, JsonValueKind.Object, kw);
                    ctx.OnlyFields(key, kw, "time", "position", "lookAt");
                    var k = new CameraKeyEntry
                    {
                        time = ctx.Float(key, "time", kw),
                        position = ctx.Vector(key, "position", kw),
                        lookAt = ctx.Vector(key, "lookAt", kw),
                    };
                    // Both ends are allowed: with a duration of 6, keys at 0 and at 6 pass and one
                    // at 6.5 is refused.
                    if (k.time < 0f || k.time > e.duration) throw ctx.Fault(kw, "time", $"must lie between 0 and the duration ({e.duration})");
                    e.camera.Add(k);
                    c++;
                }
                if (e.camera.Count < 2) throw ctx.Fault(where, "camera", "needs at least two keys");
                break;
        }
        return e;
    }

    private static void ReadPath(Place ctx, JsonElement o, ObjectiveEntry e, string where)
    {
        e.drawPath = ctx.OptionalBool(o, "drawPath", where, false);
        if (e.drawPath) e.pathTarget = ctx.Vector(o, "pathTarget", where);
    }

    /// <summary>An optional text; a goal line longer than the HUD holds is refused rather than cut.</summary>
    private static string OptionalString(Place ctx, JsonElement o, string field, string where)
    {
        // An absent goal becomes the empty text, which ObjectiveEntry takes to mean a line made
        // from the type.
        if (!o.TryGetProperty(field, out _)) return "";
        string text = ctx.String(o, field, where);
        if (text.Length > ObjectiveEntry.MaxGoalLength) throw ctx.Fault(where, field, $"is {text.Length} characters; the HUD line holds {ObjectiveEntry.MaxGoalLength}");
        return text;
    }

    private static EnemyEntry ReadEnemy(Place ctx, JsonElement en, int index, EnemyDefaults defaults)
    {
        // Counts from 0 within the objective, as the level and objective numbers in messages do.
        string where = $"enemy {index}";
        ctx.Expect(en, JsonValueKind.Object, where);
        ctx.OnlyFields(en, where, "kind", "position", "wayPoints", "health", "damage", "wakeRange");
        string kindText = ctx.String(en, "kind", where);
        if (!Enum.TryParse(kindText, ignoreCase: false, out EnemyKind kind) || !Enum.IsDefined(kind))
        {
            throw ctx.Fault(where, "kind", $"is \"{kindText}\"; expected one of {string.Join(", ", Enum.GetNames<EnemyKind>())}");
        }
        // The level's values go in first, and the enemy's own fields are laid over them below. An
        // own health or damage is stored beside the scale and does not replace it.
        var e = new EnemyEntry
        {
            kind = kind,
            position = ctx.Vector(en, "position", where),
            healthScale = defaults.healthScale,
            damageScale = defaults.damageScale,
            wakeRange = defaults.wakeRange,
        };
        if (en.TryGetProperty("health", out _)) e.health = Positive(ctx, en, "health", where, 0f);
        // Not read through Positive, because 0 is a valid damage here while it is not a valid
        // health.
        if (en.TryGetProperty("damage", out _))
        {
            float d = ctx.Float(en, "damage", where);
            if (d < 0f) throw ctx.Fault(where, "damage", "must be 0 or more");
            e.damage = d;
        }
        // An enemy's own range replaces the level's; when neither is given, it stays null.
        if (en.TryGetProperty("wakeRange", out _)) e.wakeRange = Positive(ctx, en, "wakeRange", where, 0f);
        if (en.TryGetProperty("wayPoints", out JsonElement wps))
        {
            ctx.Expect(wps, JsonValueKind.Array, where + " field 'wayPoints'");
            int w = 0;
            // The index goes into the field name, so a bad second point is reported as
            // wayPoints[1].
            foreach (JsonElement p in wps.EnumerateArray()) e.wayPoints.Add(ctx.VectorValue(p, where, $"wayPoints[{w++}]"));
        }
        // Checked after reading, so a missing list and an empty one are refused alike.
        if (kind == EnemyKind.Human && e.wayPoints.Count == 0) throw ctx.Fault(where, "wayPoints", "a Human enemy needs at least one way point");
        return e;
    }

    /// <summary>Where in the file the reader is, for messages.</summary>
    private sealed class Place
    {
        private readonly string _file;
        private readonly string _prefix;

        /// <summary>
        /// An empty prefix stands for the file as a whole, and messages then leave that part out.
        /// </summary>
        public Place(string file, string prefix = "")
        {
            _file = file;
            _prefix = prefix;
        }

        public Place Level(int index, JsonElement l)
        {
            string name = l.ValueKind == JsonValueKind.Object && l.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? $" (\"{n.GetString()}\")" : "";
            return new Place(_file, $"level {index}{name}");
        }

        /// <summary>
        /// Extends the prefix of the place it is called on, so it belongs on a place made by Level:
        /// level 2 gives "level 2, objective 0".
        /// </summary>
        public Place Objective(int index) => new(_file, $"{_prefix}, objective {index}");

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write throw themselves and the
        /// compiler sees that the path ends there. A missing kind reads: levels.json: level 2
        /// ("Docks"), objective 1: enemy 0: field 'kind' is missing.
        /// </summary>
        public LevelContentException Fault(string what, string field, string problem)
        {
            string at = _prefix.Length > 0 ? _prefix + ": " : "";
            return new LevelContentException($"{_file}: {at}{what}: field '{field}' {problem}.");
        }

        /// <summary>
        /// For values judged as a whole, where there is no field name to report; Required does the
        /// same for a named field.
        /// </summary>
        public void Expect(JsonElement e, JsonValueKind kind, string what)
        {
            if (e.ValueKind != kind)
            {
                string at = _prefix.Length > 0 ? _prefix + ": " : "";
                throw new LevelContentException($"{_file}: {at}{what} must be a JSON {kind.ToString().ToLowerInvariant()}, not {e.ValueKind.ToString().ToLowerInvariant()}.");
            }
        }

        public void OnlyFields(JsonElement e, string what, params string[] allowed)
        {
            foreach (JsonProperty p in e.EnumerateObject())
            {
                // Names are compared exactly, so "Spawn" is refused where "spawn" is allowed. Call
                // it only on a value known to be an object. A new field must be added to its
                // caller's list as well as read, or files that use it will fail.
                if (Array.IndexOf(allowed, p.Name) < 0) throw Fault(what, p.Name, $"is not known here (allowed: {string.Join(", ", allowed)})");
            }
        }

        public JsonElement Required(JsonElement e, string field, JsonValueKind kind, string what)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) throw Fault(what, field, "is missing");
            // A field written as null has the kind Null and fails here. Optional fields that are
            // present come this way too, so null does not stand for "use the default".
            if (v.ValueKind != kind) throw Fault(what, field, $"must be a JSON {kind.ToString().ToLowerInvariant()}, not {v.ValueKind.ToString().ToLowerInvariant()}");
            return v;
        }

        public string String(JsonElement e, string field, string what) => Required(e, field, JsonValueKind.String, what).GetString() ?? "";

        public float Float(JsonElement e, string field, string what)
        {
            JsonElement v = Required(e, field, JsonValueKind.Number, what);
            float f = v.GetSingle();
            // A number too large for a float, such as 1e99, reads as infinity and is refused here.
            if (!float.IsFinite(f)) throw Fault(what, field, "must be a finite number");
            return f;
        }

        public float OptionalFloat(JsonElement e, string field, string what, float fallback) =>
            e.TryGetProperty(field, out _) ? Float(e, field, what) : fallback;

        public int Int(JsonElement e, string field, string what)
        {
            JsonElement v = Required(e, field, JsonValueKind.Number, what);
            // Refuses fractions such as 2.5 and also whole numbers beyond the int range, such as
            // 3000000000.
            if (!v.TryGetInt32(out int i)) throw Fault(what, field, "must be a whole number");
            return i;
        }

        public bool OptionalBool(JsonElement e, string field, string what, bool fallback)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) return fallback;
            // JSON has separate kinds for true and false, so Required, which compares with a
            // single kind, cannot do this check.
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fault(what, field, "must be true or false");
            return v.GetBoolean();
        }

        public Vector3 Vector(JsonElement e, string field, string what)
        {
            if (!e.TryGetProperty(field, out JsonElement v)) throw Fault(what, field, "is missing");
            return VectorValue(v, what, field);
        }

        public Vector3 OptionalVector(JsonElement e, string field, string what, Vector3 fallback) =>
            e.TryGetProperty(field, out JsonElement v) ? VectorValue(v, what, field) : fallback;

        public Vector3 VectorValue(JsonElement v, string what, string field)
        {
            // The kind is tested first because GetArrayLength throws on anything but an array.
            // Exactly three items pass, so the index below stays within xs.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fault(what, field, "must be [x, y, z]");
            var xs = new float[3];
            int i = 0;
            foreach (JsonElement c in v.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Number || !float.IsFinite(c.GetSingle())) throw Fault(what, field, "must be [x, y, z] of finite numbers");
                xs[i++] = c.GetSingle();
            }
            return new Vector3(xs[0], xs[1], xs[2]);
        }
    }
}
