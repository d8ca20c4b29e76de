using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.City.Plan;
using Crowbot.Game.Enemies;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Guidance;

/// <summary>
/// A map of the streets round the player in a corner of the HUD, turned with the camera so that up on the map is
/// ahead on the screen, the player always at its middle as an arrow. It fills its whole frame: the land beyond the
/// city's edge walls, the ground inside them, every block by its kind (buildings, parks, plazas, yards), the river,
/// the streets, the
/// enemies, the vehicle spots and the helicopter pad, and the objective in play (brought to the map's rim, as an
/// arrow, when it lies beyond). Every kind of mark has its own shape as well as its own colour, so none depends on
/// telling red from green: the player an arrow, the objective a diamond in a ring, enemies small triangles, vehicle
/// spots squares with the vehicle's letter, the pad a circle marked H, and an N on the rim for north. Enemy
/// positions are gathered every few frames into a reused buffer, so drawing allocates nothing.
/// </summary>
public sealed class Minimap : Graphic
{
    public CityLayout? city;

    /// <summary>The vehicle spots (kind, place) and the helicopter pad shown on the map.</summary>
    public (string kind, Vector3 position)[] spots = Array.Empty<(string, Vector3)>();
    public Vector3? pad;

    /// <summary>Metres from the map's middle to its edge.</summary>
    public float range = 120f;

    public Color background = new(0.05f, 0.07f, 0.1f, 0.82f);
    public Color beyond = new(0.2f, 0.25f, 0.17f, 0.92f);
    public Color ground = new(0.37f, 0.38f, 0.41f, 0.92f);
    public Color buildings = new(0.22f, 0.23f, 0.28f, 0.92f);
    public Color plaza = new(0.5f, 0.48f, 0.43f, 0.92f);
    public Color yard = new(0.4f, 0.34f, 0.27f, 0.92f);
    public Color street = new(0.66f, 0.68f, 0.73f, 0.95f);
    public Color water = new(0.2f, 0.45f, 0.8f, 0.95f);
    public Color park = new(0.25f, 0.5f, 0.25f, 0.95f);
    public Color playerColor = new(1f, 1f, 1f);
    public Color enemyColor = new(0.95f, 0.3f, 0.15f);
    public Color objectiveColor = new(1f, 0.76f, 0.16f);
    public Color spotColor = new(0.45f, 0.8f, 1f);
    public Color outline = new(0f, 0f, 0f, 0.9f);

    private readonly Vector3[] _enemies = new Vector3[64];
    private readonly List<AIDamage> _found = new(64);
    private readonly ObjectiveTarget _target = new();
    private int _enemyCount;
    private int _frame;

    // The view this frame: the player's place and the camera's heading.
    private Vector2 _centre;
    private float _sin, _cos, _scale;
    private Vector2 _pivot;
    private float _radius;
    private bool _hasView;
    private Vector2 _objectiveDirection;

    /// <summary>The camera's heading the map was last turned by, degrees clockwise from north (+z).</summary>
    public float heading { get; private set; }

    /// <summary>Where the last frame put the player's arrow and the objective's mark, in screen layout pixels.</summary>
    public Vector2 playerMark { get; private set; }
    public Vector2 objectiveMark { get; private set; }
    public bool objectiveShown { get; private set; }
    public bool objectiveAtRim { get; private set; }

    protected override void Update()
    {
        if (++_frame % 10 != 0) return;
        _enemyCount = 0;
        Scene s = SceneManager.activeScene;
        s.FindObjectsOfType(_found);
        for (int i = 0; i < _found.Count && _enemyCount < _enemies.Length; i++)
        {
            AIDamage e = _found[i];
            if (!e.isDead && e.type != AIType.TrafficCars) _enemies[_enemyCount++] = e.transform.position;
        }
        _found.Clear();
    }

    /// <summary>A point of the world on the map, for the view of the last frame drawn.</summary>
    public Vector2 Map(float x, float z)
    {
        float dx = x - _centre.X, dz = z - _centre.Y;
        // Ahead (the camera's heading) is up on the map, to its right is right.
        float ahead = dx * _sin + dz * _cos;
        float right = dx * _cos - dz * _sin;
        return _pivot + new Vector2(right, -ahead) * _scale;
    }

    /// <summary>
    /// Turns the map for this frame (the player's place, the camera's heading) and finds where the objective's mark
    /// goes, so the drawing only paints what was decided here.
    /// </summary>
    protected override void LateUpdate()
    {
        _hasView = false;
        objectiveShown = false;
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (city is null || !Alive(forms) || !Alive(forms!.currentPlayer)) return;
        GameObject shown = forms.FormOnScreen();
        Vector3 me = shown.transform.position;
        heading = CameraHeading(forms, shown);
        float rad = heading * MathF.PI / 180f;
        _sin = MathF.Sin(rad);
        _cos = MathF.Cos(rad);
        _centre = new Vector2(me.X, me.Z);
        SetRect(screenRect);
        playerMark = _pivot;
        _hasView = true;
        FindObjective(me);
    }

    private void SetRect(Rect r)
    {
        _pivot = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        _radius = MathF.Min(r.width, r.height) * 0.5f;
        _scale = _radius / range;
    }

    private void FindObjective(Vector3 me)
    {
        if (!_target.Find(me, out Vector3 goal, out _, out _)) return;
        Vector2 p = Map(goal.X, goal.Z);
        Vector2 from = p - _pivot;
        float edge = _radius - _radius * 0.12f;
        objectiveShown = true;
        objectiveAtRim = from.Length() > edge;
        _objectiveDirection = from.LengthSquared() > 1e-6f ? Vector2.Normalize(from) : new Vector2(0f, -1f);
        objectiveMark = objectiveAtRim ? _pivot + _objectiveDirection * edge : p;
    }

    protected override void Draw(IUiPainter painter, in UiDrawContext ctx)
    {
        if (city is null) return;
        Rect r = ctx.rect;
        painter.FillRoundedRect(r, ctx.Scaled(10f), background.WithAlpha(background.a * ctx.alpha));
        if (!_hasView) return;
        // The drawing's rectangle is the one the view was made for; taken again in case the layout moved since.
        Vector2 before = _pivot;
        SetRect(r);
        Vector2 shift = _pivot - before;
        float radius = _radius;

        painter.PushClip(r);
        Span<Vector2> quad = stackalloc Vector2[4];
        // The land beyond the walls under everything, then the ground inside them and the river across it.
        painter.FillRect(r, beyond.WithAlpha(beyond.a * ctx.alpha));
        RectXZ world = CityShapes.WorldArea(city);
        Quad(quad, world.MinX, world.MinZ, world.MaxX, world.MaxZ);
        painter.FillFan(quad, ground);
        RectXZ river = CityShapes.River(city);
        Quad(quad, river.MinX, river.MinZ, river.MaxX, river.MaxZ);
        painter.FillFan(quad, water);
        foreach (CityBlock block in city.Blocks)
        {
            // The river is drawn already, its banks are ground; a block's own pavement is the ground round it.
            if (block.Kind == BlockKind.Water || !Near(block.Area)) continue;
            RectXZ a = block.Area.Inset(CityLayout.PavementWidth);
            Quad(quad, a.MinX, a.MinZ, a.MaxX, a.MaxZ);
            painter.FillFan(quad, BlockColor(block.Kind));
        }
        float half = CityLayout.StreetWidth * 0.32f;
        foreach (CityStreet st in city.Streets)
        {
            var area = new RectXZ(MathF.Min(st.From.X, st.To.X) - half, MathF.Min(st.From.Z, st.To.Z) - half,
                MathF.Max(st.From.X, st.To.X) + half, MathF.Max(st.From.Z, st.To.Z) + half);
            if (!Near(area)) continue;
            Quad(quad, area.MinX, area.MinZ, area.MaxX, area.MaxZ);
            painter.FillFan(quad, street);
        }

        float mark = ctx.Scaled(6f);
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < spots.Length; i++)
        {
            Vector2 p = Map(spots[i].position.X, spots[i].position.Z);
            if (!Inside(p, r)) continue;
            painter.FillRect(new Rect(p.X - mark - 1.5f, p.Y - mark - 1.5f, mark * 2f + 3f, mark * 2f + 3f), outline);
            painter.FillRect(new Rect(p.X - mark, p.Y - mark, mark * 2f, mark * 2f), spotColor);
            Letter(painter, p, SpotLetter(spots[i].kind), mark * 1.7f);
        }
        if (pad is Vector3 h)
        {
            Vector2 p = Map(h.X, h.Z);
            if (Inside(p, r))
            {
                painter.FillCircle(p, mark * 1.35f, outline);
                painter.FillCircle(p, mark * 1.15f, spotColor);
                Letter(painter, p, 'H', mark * 1.7f);
            }
        }
        for (int i = 0; i < _enemyCount; i++)
        {
            Vector2 p = Map(_enemies[i].X, _enemies[i].Z);
            if (!Inside(p, r)) continue;
            Triangle(tri, p, mark * 1.05f);
            painter.FillFan(tri, outline);
            Triangle(tri, p, mark * 0.7f);
            painter.FillFan(tri, enemyColor);
        }
        DrawObjective(painter, ctx, shift, quad, tri);
        DrawNorth(painter, ctx, radius);

        // The player: always in the middle, an arrow pointing the way the camera looks (up).
        tri[0] = _pivot + new Vector2(0f, -mark * 1.9f);
        tri[1] = _pivot + new Vector2(mark * 1.3f, mark * 1.4f);
        tri[2] = _pivot + new Vector2(-mark * 1.3f, mark * 1.4f);
        painter.FillFan(tri, outline);
        tri[0] = _pivot + new Vector2(0f, -mark * 1.35f);
        tri[1] = _pivot + new Vector2(mark * 0.85f, mark * 0.95f);
        tri[2] = _pivot + new Vector2(-mark * 0.85f, mark * 0.95f);
        painter.FillFan(tri, playerColor);
        painter.PopClip();
    }

    private void DrawObjective(IUiPainter painter, in UiDrawContext ctx, Vector2 shift, Span<Vector2> quad, Span<Vector2> tri)
    {
        if (!objectiveShown) return;
        Vector2 p = objectiveMark + shift;
        float s = ctx.Scaled(7f);
        if (objectiveAtRim)
        {
            // Beyond the map: an arrow on the rim, pointing out towards it.
            Vector2 d = _objectiveDirection;
            var side = new Vector2(-d.Y, d.X);
            tri[0] = p + d * s * 1.6f;
            tri[1] = p - d * s * 0.6f + side * s * 1.2f;
            tri[2] = p - d * s * 0.6f - side * s * 1.2f;
            painter.FillFan(tri, outline);
            tri[0] = p + d * s * 1.1f;
            tri[1] = p - d * s * 0.35f + side * s * 0.8f;
            tri[2] = p - d * s * 0.35f - side * s * 0.8f;
            painter.FillFan(tri, objectiveColor);
        }
        else
        {
            float pulse = 1.6f + 0.35f * MathF.Sin(Time.unscaledTime * 5f);
            painter.StrokeCircle(p, s * pulse, ctx.Scaled(2f), objectiveColor);
            Diamond(quad, p, s * 1.2f);
            painter.FillFan(quad, outline);
            Diamond(quad, p, s * 0.85f);
            painter.FillFan(quad, objectiveColor);
        }
    }

    /// <summary>An N on the rim where north lies, so the heading can be read off the map.</summary>
    private void DrawNorth(IUiPainter painter, in UiDrawContext ctx, float radius)
    {
        Vector2 north = Map(_centre.X, _centre.Y + range) - _pivot;
        if (north.LengthSquared() < 1e-6f) return;
        Vector2 p = _pivot + Vector2.Normalize(north) * (radius - ctx.Scaled(11f));
        painter.FillCircle(p, ctx.Scaled(9f), outline);
        painter.FillCircle(p, ctx.Scaled(7.5f), playerColor);
        Letter(painter, p, 'N', ctx.Scaled(13f));
    }

    private static void Letter(IUiPainter painter, Vector2 centre, char letter, float size)
    {
        Span<char> one = stackalloc char[1];
        one[0] = letter;
        painter.DrawText(one, centre - new Vector2(size * 0.3f, size * 0.52f), size, 0f, LetterColor);
    }

    private Color BlockColor(BlockKind kind) => kind switch
    {
        BlockKind.Park => park,
        BlockKind.Plaza => plaza,
        BlockKind.Yard => yard,
        _ => buildings,
    };

    private static readonly Color LetterColor = new(0.05f, 0.05f, 0.08f, 1f);

    private static char SpotLetter(string kind) => kind switch
    {
        "Car" => 'C',
        "Bike" => 'B',
        "Cart" => 'K',
        "Tank" => 'T',
        "Helicopter" => 'H',
        _ => '?',
    };

    private void Quad(Span<Vector2> quad, float minX, float minZ, float maxX, float maxZ)
    {
        quad[0] = Map(minX, minZ);
        quad[1] = Map(maxX, minZ);
        quad[2] = Map(maxX, maxZ);
        quad[3] = Map(minX, maxZ);
    }

    private static void Diamond(Span<Vector2> quad, Vector2 c, float s)
    {
        quad[0] = c + new Vector2(0f, -s);
        quad[1] = c + new Vector2(s, 0f);
        quad[2] = c + new Vector2(0f, s);
        quad[3] = c + new Vector2(-s, 0f);
    }

    private static void Triangle(Span<Vector2> tri, Vector2 c, float s)
    {
        tri[0] = c + new Vector2(0f, -s * 1.2f);
        tri[1] = c + new Vector2(s, s * 0.8f);
        tri[2] = c + new Vector2(-s, s * 0.8f);
    }

    /// <summary>Whether any of a rectangle lies within the map's reach (a square round the player, diagonals included).</summary>
    private bool Near(RectXZ a)
    {
        float reach = range * 1.45f;
        return a.MaxX > _centre.X - reach && a.MinX < _centre.X + reach && a.MaxZ > _centre.Y - reach && a.MinZ < _centre.Y + reach;
    }

    private static bool Inside(Vector2 p, Rect r) => p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;

    /// <summary>Degrees clockwise from north that the camera of the form on screen looks (the form's own heading without one).</summary>
    private static float CameraHeading(PlayerTransformation forms, GameObject shown)
    {
        GameObject? cam = forms.CameraOnScreen();
        Vector3 f = cam is not null && Alive(cam) && cam.activeInHierarchy ? cam.transform.forward : shown.transform.forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) f = shown.transform.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
