using System.Numerics;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Platform.Core;
using Crowbot.Platform.UI;

namespace Crowbot.Game.Hud;

/// <summary>
/// The short line under the level label that keeps the objective in play readable after its dialog has closed:
/// its goal, with how far away the place is or how many of the enemies are down. The line is only rewritten when
/// what it says changes, from a buffer of its own, so a frame costs nothing.
/// </summary>
public sealed class ObjectiveLine : Behaviour
{
    public Text label = null!;

    /// <summary>What a goal line says when the level file gives none.</summary>
    public const string ReachGoal = "Reach the beacon";
    public const string DestroyGoal = "Defeat them all";

    // The longest goal written, and room for the count or the distance after it.
    private const int MaxGoal = 64;
    private readonly char[] _buffer = new char[MaxGoal + 24];

    [NonSerialized] private Objective? _shown;
    [NonSerialized] private int _shownNumber = int.MinValue;

    protected override void LateUpdate()
    {
        Objective? o = InPlay();
        if (o is null)
        {
            if (_shown is not null || _shownNumber != int.MinValue) Clear();
            return;
        }
        int number = o.type == ObjectiveType.Destroy ? o.destroyed : Metres(o);
        if (o == _shown && number == _shownNumber) return;
        _shown = o;
        _shownNumber = number;
        Write(o, number);
    }

    private void Clear()
    {
        _shown = null;
        _shownNumber = int.MinValue;
        if (Alive(label)) label.SetCharacters(ReadOnlySpan<char>.Empty);
    }

    /// <summary>The objective being played now (not its dialog, not a cut-scene), or null.</summary>
    public static Objective? InPlay()
    {
        GameManager? gm = GameManager.instance;
        UIManager? ui = UIManager.instance;
        if (!Alive(gm) || !Alive(ui) || gm!.currentMode != 0 || gm.gameOver) return null;
        if ((uint)gm.currentLevel >= (uint)ui!.levels.Length) return null;
        Objective[] objectives = ui.levels[gm.currentLevel].objectives;
        if ((uint)ui.currentObjective >= (uint)objectives.Length) return null;
        Objective o = objectives[ui.currentObjective];
        if (!o.gameObject.activeInHierarchy || o.isCompleted || o.type == ObjectiveType.Cutscene) return null;
        return o;
    }

    /// <summary>Metres to the place, rounded as a player reads them (to 5 m near, 10 m far); -1 without a player.</summary>
    private static int Metres(Objective o)
    {
        PlayerTransformation? forms = PlayerTransformation.instance;
        if (!Alive(forms) || !Alive(forms!.currentPlayer)) return -1;
        Vector3 p = forms.FormOnScreen().transform.position, t = o.targetPosition;
        return Rounded(new Vector2(p.X - t.X, p.Z - t.Z).Length());
    }

    /// <summary>A distance as the HUD writes it, here and beside the screen's marker: to 5 m near, 10 m beyond 100 m.</summary>
    public static int Rounded(float metres)
    {
        int step = metres < 100f ? 5 : 10;
        return (int)MathF.Round(metres / step) * step;
    }

    private void Write(Objective o, int number)
    {
        Span<char> s = _buffer;
        string goal = o.goal.Length > 0 ? o.goal : o.type == ObjectiveType.Destroy ? DestroyGoal : ReachGoal;
        int n = Math.Min(goal.Length, MaxGoal);
        goal.AsSpan(0, n).CopyTo(s);
        if (o.type == ObjectiveType.Destroy)
        {
            s[n++] = ' ';
            s[n++] = ' ';
            number.TryFormat(s[n..], out int w);
            n += w;
            " / ".AsSpan().CopyTo(s[n..]);
            n += 3;
            o.itemsToDestroy.TryFormat(s[n..], out w);
            n += w;
        }
        else if (number >= 0)
        {
            " - ".AsSpan().CopyTo(s[n..]);
            n += 3;
            number.TryFormat(s[n..], out int w);
            n += w;
            " m".AsSpan().CopyTo(s[n..]);
            n += 2;
        }
        label.SetCharacters(s[..n]);
    }
}
