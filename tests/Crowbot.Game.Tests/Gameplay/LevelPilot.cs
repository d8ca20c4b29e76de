using System.Numerics;
using Crowbot.Game.City;
using Crowbot.Game.Controls;
using Crowbot.Game.Enemies;
using Crowbot.Game.Level;
using Crowbot.Game.Player;
using Crowbot.Game.Scenes.Gameplay;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Crowbot.Platform.Input;
using Crowbot.Platform.Packages.Vehicles;
using Xunit.Abstractions;

namespace Crowbot.Game.Tests.Gameplay;

/// <summary>
/// A player made of the keys a player has, for playing a level of the Gameplay scene to its end: W/A/S/D to walk
/// or drive (turning until it faces the next way point), Left Shift to run, J to peck, F to fire, E to get out,
/// walking into a vehicle spot to get in, Enter for the mission dialogs. It may know where a goal is, but it gets
/// there through the world along the streets (<see cref="CityRoute"/>), and it gives up honestly when a time runs out.
/// </summary>
internal sealed class LevelPilot
{
    private readonly HeadlessHost _host;
    private readonly ITestOutputHelper _out;

    public LevelPilot(HeadlessHost host, ITestOutputHelper output)
    {
        _host = host;
        _out = output;
    }

    /// <summary>To the test's output, and to the console while a run is watched live.</summary>
    public void Say(string line)
    {
        _out.WriteLine(line);
        if (Environment.GetEnvironmentVariable("CROWBOT_PILOT_LOG") == "1") Console.WriteLine("[pilot] " + line);
    }

    public ScriptedInputBackend Keys => _host.World.GetSystem<InputSystem>().Scripted;
    public static PlayerTransformation Forms => PlayerTransformation.instance!;
    public static UIManager Ui => UIManager.instance!;
    public static Transform Me => Forms.currentPlayer.transform;
    public static bool Walking => Forms.playerState == MyPlayerState.Walk;
    public static bool Flying => Forms.playerState == MyPlayerState.Helicopter;

    /// <summary>How far the gunner stays from its target: a shooting enemy sees 22 m, so just beyond that.</summary>
    private const float GunnerStandOff = 26f;

    /// <summary>Melee enemies run at the player anyway: this only keeps the gun from firing point-blank.</summary>
    private const float MeleeStandOff = 16f;

    /// <summary>Far enough from a chasing car that it cannot ram before it is shot.</summary>
    private const float CarStandOff = 24f;

    /// <summary>
    /// Fights on foot as a first-time player does: walks up and keeps pecking in a steady rhythm as soon as the
    /// enemy looks close (3.5 m, a little beyond the peck's real reach), turning only when it has drifted well off
    /// to one side, never backing away. Otherwise the same player.
    /// </summary>
    public bool newcomer;

    private float _lastHp;

    /// <summary>A shooting enemy: its gun and its aim sit on a child that turns, not on the body the health is on.</summary>
    private static bool IsGunner(AIDamage enemy) => enemy.GetComponentInChildren<ShootingAI>() is not null;
    private int _backedAt;

    public int pecks { get; private set; }
    /// <summary>Frames the fire key was held.</summary>
    public int shots { get; private set; }
    public int rides { get; private set; }
    public int exits { get; private set; }

    public static float HeadingError(Transform t, Vector3 target)
    {
        Vector3 to = target - t.position;
        Vector3 f = t.forward;
        float a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(f.X, f.Z);
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a * 180f / MathF.PI;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Hold(Key key, bool down)
    {
        if (down) Keys.Press(key);
        else Keys.Release(key);
    }

    public void ReleaseAll()
    {
        Keys.Release(Key.Space);
        Keys.Release(Key.C);
        Keys.Release(Key.W);
        Keys.Release(Key.A);
        Keys.Release(Key.S);
        Keys.Release(Key.D);
        Keys.Release(Key.F);
        Keys.Release(Key.LeftShift);
    }

    private static float Speed => Walking ? 0f : MathF.Abs(Me.GetComponent<VehicleController>()?.CurrentSpeed ?? 0f);

    /// <summary>Waits through the fade (and any cut-scene) for objective k's mission dialog, then presses Enter.</summary>
    public bool ConfirmMission(int k)
    {
        if (!_host.RunUntil(() => Ui.missionCanvas.activeSelf, 20f)) return false;
        if (Ui.currentObjective != k) return false;
        _host.RunSeconds(0.5f);
        Keys.Tap(Key.Enter);
        _host.RunFrames(3);
        return !Ui.missionCanvas.activeSelf;
    }

    /// <summary>
    /// Follows the way points with the movement keys: forward, turning while off course; in a vehicle the gas is let
    /// off in sharp turns, and a vehicle that has stopped against something backs off with the wheel turned the
    /// other way. Stops when the route is done or <paramref name="done"/> holds.
    /// </summary>
    public bool Travel(Vector3[] route, Func<bool> done, float seconds, float reach = 3f)
    {
        int next = 0;
        // Short legs (through a gate, onto a ramp) are followed closely; long ones are cut at the corner.
        // (On foot, a bike or a cart: the forms that take gates and ramps; a car cuts its corners wide.)
        float Pass(int i) => i + 1 < route.Length && Flat(route[i], route[i + 1]) < 8f && (Walking || Forms.playerState is MyPlayerState.Bike or MyPlayerState.Cart)
            ? MathF.Min(reach + 1f, 1.5f) : MathF.Max(reach, 4f);
        // A car cannot hop sideways onto the centre line: it takes the first corner straight from where it stands.
        if (!Walking && route.Length > 1 && Flat(Me.position, route[0]) < 12f) next = 1;
        int frames = (int)(seconds / _host.FrameTime);
        float stuck = 0f, backing = 0f;
        int stucks = 0;
        bool pivot = false;
        Vector3 last = Me.position;
        for (int f = 0; f < frames; f++)
        {
            if (done() || Over) break;
            Transform me = Me;
            while (next < route.Length && Flat(me.position, route[next]) < (next == route.Length - 1 ? reach : Pass(next))) next++;
            if (next >= route.Length) break;
            bool driving = !Walking;
            // Steer for a point a little ahead on the street's centre line rather than for the far end of the leg:
            // a car that starts a leg beside the line (after backing off a kerb) otherwise closes on it so slowly
            // that it reaches a bridge beside the deck and goes into the river.
            Vector3 aim = next > 0 ? AlongLeg(route[next - 1], route[next], me.position, driving ? 12f : 4f) : route[next];
            float err = HeadingError(me, aim);

            // Stuck: hardly moved for a second and a half although the keys say go.
            float moved = Flat(me.position, last);
            last = me.position;
            stuck = moved < (driving ? 0.02f : 0.01f) && backing <= 0f ? stuck + _host.FrameTime : 0f;
            if (stuck > 1.5f)
            {
                backing = driving ? 1.5f : 0.6f;
                stuck = 0f;
                stucks++;
                if (driving && stucks >= 4)
                {
                    // Wedged for good: leave the vehicle where it is and go on foot.
                    GetOut();
                    backing = 0f;
                    stucks = 0;
                    continue;
                }
            }
            if (backing > 0f)
            {
                // Back off with the wheel turned away from the way point; if that keeps failing, the other way.
                backing -= _host.FrameTime;
                bool away = (stucks & 2) == 0 ? err < 0f : err >= 0f;
                Hold(Key.W, false);
                Hold(Key.S, true);
                Hold(Key.D, away);
                Hold(Key.A, !away);
                _host.RunFrames(1);
                continue;
            }

            if (driving && MathF.Abs(err) > 110f) pivot = true;
            if (!driving || MathF.Abs(err) < 40f) pivot = false;
            if (pivot)
            {
                // Facing away: back round (reversing, the wheel turns the nose the other way) instead of a wide circle.
                float fwd = me.GetComponent<VehicleController>()?.forwardSpeed ?? 0f;
                Hold(Key.W, false);
                Hold(Key.S, fwd > -4f);
                Hold(Key.D, err < 0f);
                Hold(Key.A, err > 0f);
                _host.RunFrames(1);
                continue;
            }
            if (driving)
            {
                // A speed that lets the wheels make the next corner: slow near a turn or the goal, slow when off course.
                float fwd = me.GetComponent<VehicleController>()?.forwardSpeed ?? 0f;
                float want = Math.Clamp(Flat(me.position, route[next]) * 0.7f, 7f, 28f);
                if (MathF.Abs(err) > 35f) want = 6f;
                Hold(Key.W, fwd < want);
                Hold(Key.S, fwd > want + 3f);
            }
            else
            {
                Hold(Key.LeftShift, MathF.Abs(err) < 30f && Flat(me.position, route[^1]) > 6f);
                Hold(Key.W, true);
            }
            Hold(Key.D, err > 6f);
            Hold(Key.A, err < -6f);
            _host.RunFrames(1);
        }
        ReleaseAll();
        Stop();
        Say($"travel ended at {Me.position} (point {next} of {route.Length}) in {Forms.playerState}, health {HealthManager.instance?.hp}");
        return done() || next >= route.Length;
    }

    /// <summary>The point <paramref name="ahead"/> metres past where <paramref name="p"/> stands along the leg from <paramref name="a"/> to <paramref name="b"/>, at most <paramref name="b"/>.</summary>
    private static Vector3 AlongLeg(Vector3 a, Vector3 b, Vector3 p, float ahead)
    {
        var a2 = new Vector2(a.X, a.Z);
        var d = new Vector2(b.X, b.Z) - a2;
        float length = d.Length();
        if (length < 1f) return b;
        d /= length;
        float t = Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a2, d) + ahead, 0f, length);
        Vector2 q = a2 + d * t;
        return new Vector3(q.X, b.Y, q.Y);
    }

    /// <summary>Brakes a vehicle to a standstill (against the way it rolls: held at a standstill the brake reverses).</summary>
    public void Stop()
    {
        VehicleController? v = Walking ? null : Me.GetComponent<VehicleController>();
        for (int i = 0; i < 192 && v is not null && MathF.Abs(v.forwardSpeed) > 1f; i++)
        {
            Hold(Key.S, v.forwardSpeed > 2.5f);
            Hold(Key.W, v.forwardSpeed < -2.5f);
            _host.RunFrames(1);
        }
        Keys.Release(Key.S);
        Keys.Release(Key.W);
        _host.RunFrames(1);
    }

    /// <summary>Along the streets to <paramref name="goal"/>.</summary>
    public bool GoTo(Vector3 goal, Func<bool> done, float seconds, float reach = 3f) =>
        Travel(CityRoute.Plan(Me.position, goal), done, seconds, reach);

    /// <summary>
    /// Walks into the vehicle spot at <paramref name="spot"/> and waits until the ride has begun. It keeps to the street's
    /// centre line until it is level with the spot and only then steps across into it, so it does not walk into
    /// another spot in the same kerb lane on the way.
    /// </summary>
    public bool Ride(Vector3 spot, float seconds)
    {
        if (!Walking) GetOut();
        MyPlayerState before = Forms.playerState;
        float pitch = Crowbot.Game.City.Plan.CityLayout.Pitch;
        float lx = MathF.Round(spot.X / pitch) * pitch, lz = MathF.Round(spot.Z / pitch) * pitch;
        Vector3 level = MathF.Abs(spot.X - lx) < MathF.Abs(spot.Z - lz) ? new Vector3(lx, 0f, spot.Z) : new Vector3(spot.X, 0f, lz);
        var route = new List<Vector3>(CityRoute.Plan(Me.position, level)) { spot };
        bool ok = Travel(route.ToArray(), () => Forms.playerState != before, seconds, reach: 0.4f);
        if (Forms.playerState != before) rides++;
        return ok && Forms.playerState != MyPlayerState.Walk;
    }

    /// <summary>The nearest vehicle spot of one of <paramref name="kinds"/>.</summary>
    public static Vector3 NearestSpot(Vector3 from, params string[] kinds)
    {
        Vector3 best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        foreach (var (kind, position) in GameplayCast.Spots)
        {
            if (Array.IndexOf(kinds, kind) < 0) continue;
            float d = Flat(from, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = position;
            }
        }
        return best;
    }

    /// <summary>Goes for a revealed health pick-up when hurt, as a player would; true when one was taken.</summary>
    public bool Heal(float below, float seconds)
    {
        HealthManager? health = HealthManager.instance;
        if (health is null || health.hp >= below || Over) return false;
        PickupItem? nearest = null;
        float best = float.MaxValue;
        foreach (PickupItem p in GameObject.FindObjectsOfType<PickupItem>())
        {
            float d = Flat(p.transform.position, Me.position);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        if (nearest is null || best > 200f) return false;
        PickupItem item = nearest;
        float before = health.hp;
        Travel(CityRoute.Plan(Me.position, item.transform.position), () => !EngineObject.Alive(item) || health.hp > before, seconds, reach: 0.5f);
        Say($"went for the pick-up: health {before} -> {health.hp}");
        return health.hp > before;
    }

    /// <summary>E, and wait until the robot stands.</summary>
    public void GetOut()
    {
        if (Walking) return;
        ReleaseAll();
        // Stand first, so the robot does not land mid-street at speed.
        Stop();
        Keys.Tap(Key.E);
        _host.RunFrames(3);
        if (Walking) exits++;
        else
        {
            int slot = PlayerTransformation.VehicleSlot(Forms.playerState);
            var exit = Forms.GetComponent<FormInput>()!.controls[slot].exitButton;
            Say($"E did not get out of the {Forms.playerState}: button {(exit is null ? "none" : exit.gameObject.activeInHierarchy + "/" + exit.interactable)}, controls {Forms.playercontrols[slot].activeInHierarchy}, speed {Speed}");
        }
    }

    /// <summary>True once the level is over either way, or the player is down.</summary>
    public static bool Over => GameManager.instance is { } gm && (gm.gameOver || HealthManager.instance is { } h && h.hp <= 0f);

    /// <summary>The living enemies an objective still waits for.</summary>
    public static AIDamage? NearestEnemy(Objective objective, Vector3 from, out float distance)
    {
        AIDamage? target = null;
        distance = float.MaxValue;
        foreach (AIDamage e in objective.GetComponentsInChildren<AIDamage>())
        {
            if (e.isDead || !e.gameObject.activeInHierarchy) continue;
            float d = Flat(e.transform.position, from);
            if (d < distance)
            {
                distance = d;
                target = e;
            }
        }
        return target;
    }

    /// <summary>
    /// On foot: walks (runs while far) up to the nearest enemy of the objective and pecks it with J until the
    /// objective's count is met.
    /// </summary>
    public bool Peck(Objective objective, float seconds) =>
        Peck(from => NearestEnemy(objective, from, out _), () => objective.isCompleted, seconds);

    /// <summary>The same on-foot fight against whatever <paramref name="pick"/> names, until <paramref name="done"/>.</summary>
    public bool Peck(Func<Vector3, AIDamage?> pick, Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / _host.FrameTime);
        int since = 0, backOff = 40;
        _lastHp = HealthManager.instance?.hp ?? 0f;
        _backedAt = int.MinValue / 2;
        for (int f = 0; f < frames && !done() && !Over; f++)
        {
            if (!Walking) GetOut();
            AIDamage? target = pick(Me.position);
            float best = target is null ? 0f : Flat(target.transform.position, Me.position);
            if (target is null)
            {
                _host.RunFrames(1);
                continue;
            }
            if (best > 25f)
            {
                // Far off: along the streets, not through a block.
                AIDamage goal = target;
                Travel(CityRoute.Plan(Me.position, goal.transform.position), () => done() || !goal.gameObject.activeInHierarchy || Flat(goal.transform.position, Me.position) < 18f, 40f, reach: 6f);
                continue;
            }
            // A slam winding up with the robot inside its ring: out of the ring first, pecking can wait.
            if (SlamComing(Me.position, out Vector3 slammer, out float reach))
            {
                Vector3 away = Me.position + (Me.position - slammer) * 4f;
                float off = HeadingError(Me, away);
                Hold(Key.LeftShift, true);
                Hold(Key.W, MathF.Abs(off) < 100f);
                Hold(Key.D, off > 8f);
                Hold(Key.A, off < -8f);
                _host.RunFrames(1);
                continue;
            }
            float err = HeadingError(Me, target.transform.position);
            float touch = BodyReach(target);
            if (f % 256 == 0) Say($"  peck: {target.name} at {target.transform.position} {best:F1} m, off {err:F0}°, health {target.currentHealth}; me at {Me.position}, hp {HealthManager.instance?.hp}, pecks {pecks}");
            if (newcomer)
            {
                // Hurt, a first-timer flinches back for a moment before going in again.
                float hp = HealthManager.instance?.hp ?? 0f;
                if (hp < _lastHp && f - _backedAt > 40)
                {
                    backOff = 40;
                    _backedAt = f;
                }
                _lastHp = hp;
                since++;
                bool near = best < 3.5f;
                Hold(Key.LeftShift, false);
                if (backOff > 0)
                {
                    backOff--;
                    Hold(Key.W, false);
                    Hold(Key.A, false);
                    Hold(Key.D, false);
                    Hold(Key.S, true);
                    _host.RunFrames(1);
                    continue;
                }
                Hold(Key.S, false);
                Hold(Key.W, best > 2.5f);
                Hold(Key.D, err > 30f);
                Hold(Key.A, err < -30f);
                if (near && MathF.Abs(err) < 60f && since > 75)
                {
                    Keys.Tap(Key.J);
                    pecks++;
                    since = 0;
                }
                _host.RunFrames(1);
                continue;
            }
            bool close = best < touch;
            Hold(Key.LeftShift, best > touch + 4f);
            Hold(Key.W, !close);
            Hold(Key.D, err > 8f);
            Hold(Key.A, err < -8f);
            if (close && MathF.Abs(err) < 40f && ++since > 20)
            {
                Keys.Tap(Key.J);
                pecks++;
                since = 0;
            }
            _host.RunFrames(1);
        }
        ReleaseAll();
        _host.RunFrames(1);
        return done();
    }

    /// <summary>How close the robot stands to peck an enemy: a big one (the boss) is pecked from further out.</summary>
    private static float BodyReach(AIDamage target) => 2.2f * MathF.Max(1f, target.transform.lossyScale.X * 0.85f);

    /// <summary>True when an enemy's slam is winding up and <paramref name="at"/> stands inside its ring (with a metre to spare).</summary>
    public static bool SlamComing(Vector3 at, out Vector3 from, out float reach)
    {
        from = default;
        reach = 0f;
        foreach (BossSlam slam in GameObject.FindObjectsOfType<BossSlam>())
        {
            if (!slam.charging) continue;
            float d = Flat(slam.transform.position, at);
            if (d > slam.radius + 1f) continue;
            from = slam.transform.position;
            reach = slam.radius;
            return true;
        }
        return false;
    }

    /// <summary>
    /// In the helicopter: up to a safe height over the way, turned to the goal and flown at it, slowing as it nears,
    /// then down onto it (its height plus <paramref name="hover"/>) until <paramref name="done"/> or the time runs out.
    /// Space climbs, C descends, W flies on, A/D turn.
    /// </summary>
    public bool Fly(Vector3 goal, Func<bool> done, float seconds, float hover = 1.5f)
    {
        HelicopterController? heli = Forms.Player[PlayerTransformation.HelicopterSlot].GetComponent<HelicopterController>();
        Transform me = Forms.Player[PlayerTransformation.HelicopterSlot].transform;
        float cruise = MathF.Max(goal.Y + 14f, 30f);
        int frames = (int)(seconds / _host.FrameTime);
        for (int f = 0; f < frames && !done() && !Over; f++)
        {
            Vector3 p = me.position;
            float flat = Flat(p, goal);
            float err = HeadingError(me, goal);
            float want = flat > 10f ? cruise : goal.Y + hover;
            bool up = p.Y < want - 1f, down = p.Y > want + 1f && (flat < 10f || p.Y > cruise + 3f);
            // Climb before going anywhere: over the roofs first.
            bool climbing = flat > 10f && p.Y < cruise - 6f;
            Hold(Key.Space, up);
            Hold(Key.C, down);
            Hold(Key.D, err > 5f);
            Hold(Key.A, err < -5f);
            bool facing = MathF.Abs(err) < 25f;
            float speed = heli?.body?.velocity is { } v ? new Vector2(v.X, v.Z).Length() : 0f;
            // Ease off as the goal comes near, so it stops over it rather than past it.
            float limit = Math.Clamp(flat * 0.6f, 2f, 25f);
            Hold(Key.W, facing && !climbing && flat > 2.5f && speed < limit);
            Hold(Key.S, facing && speed > limit + 3f);
            if (f % 64 == 0) Say($"  fly: at {p} ({flat:F0} m to go, off {err:F0}°, {speed:F1} m/s), hp {HealthManager.instance?.hp}");
            _host.RunFrames(1);
        }
        ReleaseAll();
        Keys.Release(Key.S);
        _host.RunFrames(1);
        Say($"flight ended at {me.position} (goal {goal}), health {HealthManager.instance?.hp}");
        return done();
    }

    /// <summary>Flies to <paramref name="spot"/>, sets the helicopter down there and gets out.</summary>
    public bool Land(Vector3 spot, float seconds)
    {
        if (Forms.playerState != MyPlayerState.Helicopter) return Walking;
        HelicopterController heli = Forms.Player[PlayerTransformation.HelicopterSlot].GetComponent<HelicopterController>()!;
        Transform me = Forms.Player[PlayerTransformation.HelicopterSlot].transform;
        Vector3 over = spot with { Y = spot.Y + 4f };
        Fly(over, () => Flat(me.position, over) < 2.5f && MathF.Abs(me.position.Y - over.Y) < 1.5f, seconds * 0.7f, hover: 0f);
        for (int f = 0; f < (int)(seconds * 0.3f / _host.FrameTime) && !heli.isLanded && !Over; f++)
        {
            Hold(Key.C, true);
            _host.RunFrames(1);
        }
        Keys.Release(Key.C);
        _host.RunSeconds(0.5f);
        Keys.Tap(Key.E);
        _host.RunFrames(3);
        if (Walking) exits++;
        Say($"landed at {Me.position}: {(Walking ? "on foot" : "still aboard")}");
        return Walking;
    }

    /// <summary>
    /// In a vehicle: drives towards the nearest enemy of the objective, holds F while it is dead ahead and backs off
    /// when it comes too close, until the objective's count is met.
    /// </summary>
    public bool Gun(Objective objective, float seconds) =>
        Gun(from => NearestEnemy(objective, from, out _), () => objective.isCompleted, seconds);

    /// <summary>The same fight against whatever <paramref name="pick"/> names as the target, until <paramref name="done"/>.</summary>
    public bool Gun(Func<Vector3, AIDamage?> pick, Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / _host.FrameTime);
        float backing = 0f, forward = 0f, stuck = 0f, wedged = 0f;
        Vector3 anchor = Me.position;
        bool retreating = false;
        for (int f = 0; f < frames && !done() && !Over; f++)
        {
            if (Walking)
            {
                // Left a wedged vehicle on the way: back into the nearest one with guns.
                Say("on foot in a gun fight: to the nearest vehicle");
                if (!Ride(NearestSpot(Me.position, "Car", "Tank", "Bike", "Cart"), 60f)) return false;
                continue;
            }
            AIDamage? target = pick(Me.position);
            float best = target is null ? 0f : Flat(target.transform.position, Me.position);
            if (target is null)
            {
                _host.RunFrames(1);
                continue;
            }
            float near = IsGunner(target) ? GunnerStandOff + 16f : target.name.StartsWith("Enemy Car", StringComparison.Ordinal) ? 30f : 60f;
            if (best > near)
            {
                // Up to it along the streets: across a park or a yard the line of fire meets trees and walls.
                AIDamage goal = target;
                // Short of a gunner's reach with room to brake: a car rolls on a few metres after the travel ends.
                float stop = IsGunner(target) ? GunnerStandOff + 12f : near - 4f;
                // Any of them coming within reach on the way ends the drive, not only the one it set out for.
                Travel(CityRoute.Plan(Me.position, goal.transform.position), () => done() || !goal.gameObject.activeInHierarchy || Flat(goal.transform.position, Me.position) < stop
                    || pick(Me.position) is { } other && Flat(other.transform.position, Me.position) < stop, 40f, reach: 4f);
                continue;
            }
            float err = HeadingError(Me, target.transform.position);
            float fwd = Me.GetComponent<VehicleController>()?.forwardSpeed ?? 0f;
            if (Forms.playerState == MyPlayerState.Tank)
            {
                // The tank is heavy and slow: it holds its ground, turns on the spot to bring its guns round and fires.
                bool onTarget = MathF.Abs(err) < 60f && best * MathF.Sin(MathF.Abs(err) * MathF.PI / 180f) < 0.8f;
                Hold(Key.F, onTarget);
                if (onTarget) shots++;
                Hold(Key.W, fwd < -0.5f);
                Hold(Key.S, fwd > 0.5f);
                Hold(Key.D, !onTarget && err > 0f);
                Hold(Key.A, !onTarget && err < 0f);
                if (f % 128 == 0) Say($"  tank: {target.name} at {target.transform.position} {best:F1} m, off {err:F0}°, health {target.currentHealth}; hp {HealthManager.instance?.hp}");
                _host.RunFrames(1);
                continue;
            }
            if (f % 128 == 0) Say($"  gun: {target.name} at {target.transform.position} {best:F1} m, off {err:F0}°, health {target.currentHealth}; me at {Me.position} rolling {fwd:F1}, hp {HealthManager.instance?.hp}");
            bool car = target.name.StartsWith("Enemy Car", StringComparison.Ordinal);
            // Too close: get away from it, forward when it is behind, backwards when it is in front.
            if (best < 9f && backing <= 0f && forward <= 0f)
            {
                if (MathF.Abs(err) > 90f) forward = car ? 2f : 1.2f;
                else backing = 1.2f;
            }
            // On target when the line of fire passes within half a metre of it.
            bool aimed = MathF.Abs(err) < 60f && best * MathF.Sin(MathF.Abs(err) * MathF.PI / 180f) < 0.5f;
            Hold(Key.F, aimed && best < 40f);
            if (aimed && best < 40f) shots++;
            // Stand off just inside one gunner's reach, so its neighbours further down the street cannot join in:
            // creep in, creep back, so the wheels keep turning the nose onto the target.
            float standOff = IsGunner(target) ? GunnerStandOff : car ? CarStandOff : MeleeStandOff;
            if (best > standOff + 2f) retreating = false;
            if (best < standOff - 2f) retreating = true;
            // Wedged fast (neither way gets it anywhere for seconds): out, and into a vehicle again from its spot.
            if (Flat(Me.position, anchor) > 0.5f)
            {
                anchor = Me.position;
                wedged = 0f;
            }
            else if ((wedged += _host.FrameTime) > 5f)
            {
                Say($"  wedged at {Me.position}: out, and into another vehicle");
                ReleaseAll();
                GetOut();
                wedged = 0f;
                continue;
            }
            // Against a kerb or a wall: go the other way for a while.
            stuck = MathF.Abs(fwd) < 0.3f ? stuck + _host.FrameTime : 0f;
            if (stuck > 1f)
            {
                stuck = 0f;
                if (retreating || backing > 0f)
                {
                    retreating = false;
                    backing = 0f;
                    forward = 1.5f;
                }
                else backing = 1.5f;
            }
            if (forward > 0f)
            {
                forward -= _host.FrameTime;
                retreating = false;
            }
            if (backing > 0f) backing -= _host.FrameTime;
            bool back = backing > 0f || retreating || forward <= 0f && best > 12f && MathF.Abs(err) > 90f;
            // Never back over the river bank: stand and shoot instead.
            if (back && WaterBehind(Me, 9f))
            {
                back = false;
                retreating = false;
                backing = 0f;
            }
            // A chasing car is as quick as the reverse gear: backing away flat out keeps it in the sights, out of ramming reach.
            // A car on the tail is left behind flat out and straight ahead (circling at a crawl, it rams from behind);
            // the range opened, the robot turns and fights.
            bool flee = car && forward > 0f && !back;
            float want = back ? (car && retreating ? -12f : -2.5f) : flee ? 12f : best > 35f ? 9f : 2.5f;
            Hold(Key.W, fwd < want - 0.5f);
            Hold(Key.S, fwd > want + 0.5f);
            // Reversing, the wheel turns the nose the other way; a short touch of the key is a small correction.
            float turn = back ? -err : flee ? 0f : err;
            bool pulse = (f & 3) == 0;
            Hold(Key.D, turn > 8f || turn > 0.5f && pulse);
            Hold(Key.A, turn < -8f || turn < -0.5f && pulse);
            _host.RunFrames(1);
        }
        ReleaseAll();
        // Still rolling from the fight (backing flat out from a car, say): brake before whatever comes next.
        Stop();
        return done();
    }

    private static Crowbot.Game.City.Plan.CityLayout? _city;

    /// <summary>Whether the river's channel (not a bridge) lies <paramref name="metres"/> behind the vehicle.</summary>
    private static bool WaterBehind(Transform me, float metres)
    {
        _city ??= Crowbot.Game.City.Plan.CityGenerator.Generate();
        Vector3 p = me.position - me.forward * metres;
        return CityShapes.SurfaceHeight(_city, p.X, p.Z) < -0.5f;
    }
}
