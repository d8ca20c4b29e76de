/*
 * Paints a plan of the city scaled to fit the widget, with the moving markers on top. Update
 * copies enemy positions into a buffer on every tenth call and Draw reads that buffer, so enemy
 * dots lag slightly, while the player and the objective are looked up afresh in each draw. All
 * shapes go through one world-to-screen mapping inside Draw, and the order of painting decides
 * what covers what.
 */
using System.Numerics;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.City;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Scenes.Gameplay;

/// <summary>
/// A map of the streets in a corner of the HUD, north up, centred on the city: the river, the streets, the
/// enemies (red), the player (a yellow dot) and the objective in play (a pulsing ring). Enemy positions are
/// gathered every few frames into a reused buffer, so drawing allocates nothing.
/// </summary>
public sealed class Minimap : Graphic
{
    public CityLayout? city;
    public Color background = new(0.05f, 0.07f, 0.1f, 0.8f);
    public Color street = new(0.62f, 0.65f, 0.7f, 0.9f);
    public Color water = new(0.2f, 0.45f, 0.8f, 0.9f);
    public Color park = new(0.25f, 0.5f, 0.25f, 0.8f);
    public Color playerColor = new(1f, 0.85f, 0.2f);
    public Color enemyColor = new(0.95f, 0.25f, 0.2f);
    public Color objectiveColor = new(0.3f, 0.95f, 1f);

    /// <summary>
    /// Living enemies beyond the 64th found get no dot. Only the first _enemyCount entries are
    /// current; later ones may be left from an earlier scan.
    /// </summary>
    private readonly Vector3[] _enemies = new Vector3[64];
    private readonly List<AIDamage> _found = new(64);
    private int _enemyCount;
    private int _frame;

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
    }

    protected override void Draw(IUiPainter painter, in UiDrawContext ctx)
    {
        if (city is null) return;
        Rect r = ctx.rect;
        painter.FillRoundedRect(r, ctx.Scaled(10f), background.WithAlpha(background.a * ctx.alpha));
        RectXZ b = city.Bounds;
        // The smaller ratio keeps the whole city in view without stretching it, and 0.92 leaves a
        // margin: a 400 m square city on a 200 unit map gets 0.46 units per metre, so it spans 184
        // and leaves 8 on each side.
        float scale = MathF.Min(r.width / b.Width, r.height / b.Depth) * 0.92f;
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        // Screen Y grows downwards while the map has north (larger Z) at the top, hence the minus
        // sign. The middle of the city's bounds lands on the middle of the widget.
        Vector2 Map(float x, float z) => centre + new Vector2((x - (b.MinX + b.MaxX) * 0.5f) * scale, -(z - (b.MinZ + b.MaxZ) * 0.5f) * scale);

        painter.PushClip(r);
        foreach (CityBlock block in city.Blocks)
        {
            if (block.Kind is not (BlockKind.Water or BlockKind.Park)) continue;
            // Because Z is flipped, MaxZ gives the top edge: the first point must use MinX and
            // MaxZ to be the smaller corner that Rect.MinMax takes first.
            Vector2 a = Map(block.Area.MinX, block.Area.MaxZ), c = Map(block.Area.MaxX, block.Area.MinZ);
            painter.FillRect(Rect.MinMax(a.X, a.Y, c.X, c.Y), block.Kind == BlockKind.Water ? water : park);
        }
        // Streets are thinned to 60% of their scaled width, but not below 1.5, so they stay
        // visible on a small map.
        float w = MathF.Max(1.5f, CityLayout.StreetWidth * scale * 0.6f);
        foreach (CityStreet st in city.Streets)
        {
            Vector2 p = Map(st.From.X, st.From.Z), q = Map(st.To.X, st.To.Z);
            // A street may run either way between its ends, so the corners are sorted first. The
            // half width added around gives the line its thickness and closes the corners where
            // streets meet. This suits streets along X or Z; a diagonal one would fill its whole
            // bounding box.
            painter.FillRect(Rect.MinMax(MathF.Min(p.X, q.X) - w * 0.5f, MathF.Min(p.Y, q.Y) - w * 0.5f,
                MathF.Max(p.X, q.X) + w * 0.5f, MathF.Max(p.Y, q.Y) + w * 0.5f), street);
        }
        for (int i = 0; i < _enemyCount; i++)
        {
            painter.FillCircle(Map(_enemies[i].X, _enemies[i].Z), ctx.Scaled(3f), enemyColor);
        }
        if (ObjectivePosition(out Vector3 goal))
        {
            // The radius swings between 4 and 8 before scaling, and unscaled time keeps it pulsing
            // while the game's time is stopped.
            float pulse = 6f + 2f * MathF.Sin(Time.unscaledTime * 5f);
            painter.StrokeCircle(Map(goal.X, goal.Z), ctx.Scaled(pulse), ctx.Scaled(2f), objectiveColor);
        }
        GameObject? player = PlayerTransformation.instance?.currentPlayer;
        if (Alive(player) && Alive(PlayerTransformation.instance))
        {
            GameObject shown = PlayerForm(PlayerTransformation.instance!);
            Vector3 p = shown.transform.position;
            painter.FillCircle(Map(p.X, p.Z), ctx.Scaled(5f), playerColor);
            painter.StrokeCircle(Map(p.X, p.Z), ctx.Scaled(5f), ctx.Scaled(1.5f), Color.black);
        }
        painter.PopClip();
    }

    /// <summary>The form on screen: in the helicopter the switcher keeps the robot as the player, so show the helicopter.</summary>
    private static GameObject PlayerForm(PlayerTransformation forms)
    {
        if (forms.playerState == MyPlayerState.Helicopter && forms.Player.Length > PlayerTransformation.HelicopterSlot)
        {
            return forms.Player[PlayerTransformation.HelicopterSlot];
        }
        return forms.currentPlayer;
    }

    /// <summary>
    /// Gives a position only while mode 0 is being played and its current objective can be shown;
    /// on false the position is just the zero default.
    /// </summary>
    private static bool ObjectivePosition(out Vector3 position)
    {
        position = default;
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        if (!Alive(gm) || !Alive(ui) || gm!.currentMode != 0 || gm.gameOver) return false;
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)gm.currentLevel >= (uint)ui!.levels.Length) return false;
        Objective[] objectives = ui.levels[gm.currentLevel].objectives;
        if ((uint)ui.currentObjective >= (uint)objectives.Length) return false;
        Objective o = objectives[ui.currentObjective];
        if (!o.gameObject.activeInHierarchy || o.type == ObjectiveType.Cutscene) return false;
        position = o.transform.position;
        // A destroy objective is marked at its first child while it has one, otherwise at its own
        // position.
        if (o.type == ObjectiveType.Destroy && o.transform.childCount > 0) position = o.transform.GetChild(0).position;
        return true;
    }
}
