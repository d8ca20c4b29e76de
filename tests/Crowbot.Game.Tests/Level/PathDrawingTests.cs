/*
 * Checks how PathDrawing places the two points of its LineRenderer between the robot and a
 * destination. Play builds a level with one objective, hangs the component on a child of the robot
 * and runs the level until its mission has been accepted. A test then hands over the target
 * through UpdatePath, runs frames and reads the points back. One test covers where the points go,
 * the other the conditions under which they are left as they were.
 */
using System.Numerics;
using Crowbot.Game.Frontend;
using Crowbot.Game.Level;
using Crowbot.Platform.Core;
using Crowbot.Platform.Rendering;
using Xunit;

namespace Crowbot.Game.Tests.Level;

public class PathDrawingTests : LevelTestBase
{
    private PathDrawing _path = null!;
    private Transform _target = null!;

    /// <summary>
    /// Returns with the mission accepted: a frame and the fade must run before OnMissionOk, so
    /// callers start from a level in play. The flag goes onto the only objective, and no
    /// destination is set here, which leaves UpdatePath to the test.
    /// </summary>
    private void Play(bool drawPath)
    {
        BuildLevelMode(() =>
        {
            Levelinfo level = LevelBuilder.CreateLevel("Level 0", Vector3.Zero, Quaternion.Identity);
            Objective o = LevelBuilder.AddTriggerObjective(level, "Go", new Vector3(0, 0, 40), Vector3.One);
            o.drawPath = drawPath;
            return new[] { level };
        }, configure: s =>
        {
            var guide = new GameObject("Guide", s.Robot.transform);
            guide.transform.localPosition = new Vector3(0f, 0.2f, 0f);
            _path = guide.AddComponent<PathDrawing>();
            _path.lr = guide.AddComponent<LineRenderer>();
            _path.lr.positionCount = 2;
            _path.lr.SetPosition(0, new Vector3(-1, -1, -1));
            _path.lr.SetPosition(1, new Vector3(-2, -2, -2));
            _target = new GameObject("Target").transform;
        });
        Host.RunFrames(1);
        Host.RunSeconds(FadeSeconds);
        Scene.Gm.OnMissionOk();
    }

    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(3f, -4f)]
    [InlineData(-2f, 0f)]
    [InlineData(5f, 5f)]
    public void The_line_runs_from_its_carrier_to_the_destination_brought_level_with_the_start(float startY, float targetY)
    {
        Play(drawPath: true);
        Scene.Robot.transform.position = new Vector3(1f, startY, 2f);
        _target.position = new Vector3(30f, targetY, -8f);
        _path.UpdatePath(_target);
        Host.RunFrames(1);

        Vector3 start = _path.transform.position;
        Assert.Equal(2, _path.lr.positionCount);
        Assert.Equal(start, _path.lr.GetPosition(0));
        // The end keeps the target's X and Z but takes its height from the start, so a target at
        // 12 or -4 must not tilt the line.
        Assert.Equal(new Vector3(30f, start.Y, -8f), _path.lr.GetPosition(1));

        // It follows its carrier every frame.
        Scene.Robot.transform.position = new Vector3(4f, startY + 1f, 6f);
        Host.RunFrames(1);
        Assert.Equal(_path.transform.position, _path.lr.GetPosition(0));
        Assert.Equal(_path.transform.position.Y, _path.lr.GetPosition(1).Y);
    }

    public enum Blocker { None, NoDestination, NotDrawPath, FreeMode, GameOver, NoController }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.NoDestination, false)]
    [InlineData(Blocker.NotDrawPath, false)]
    [InlineData(Blocker.FreeMode, false)]
    [InlineData(Blocker.GameOver, false)]
    [InlineData(Blocker.NoController, false)]
    public void The_line_keeps_its_points_unless_every_condition_holds(Blocker blocker, bool drawn)
    {
        Play(drawPath: blocker != Blocker.NotDrawPath);
        if (blocker != Blocker.NoDestination) _path.UpdatePath(_target);
        _target.position = new Vector3(9f, 9f, 9f);
        if (blocker == Blocker.FreeMode) ModeSelection.modeNumber = 1;
        if (blocker == Blocker.GameOver) Scene.Gm.gameOver = true;
        if (blocker == Blocker.NoController) EngineObject.Destroy(Scene.Gm.gameObject);
        Host.RunFrames(1);
        // The blocker has had a frame to take effect by now. Points drawn earlier are overwritten
        // here, so a later change can only come from the two frames that follow.
        _path.lr.SetPosition(0, new Vector3(-1, -1, -1));
        _path.lr.SetPosition(1, new Vector3(-2, -2, -2));
        Host.RunFrames(2);

        if (drawn)
        {
            Assert.Equal(_path.transform.position, _path.lr.GetPosition(0));
        }
        else
        {
            Assert.Equal(new Vector3(-1, -1, -1), _path.lr.GetPosition(0));
            Assert.Equal(new Vector3(-2, -2, -2), _path.lr.GetPosition(1));
        }
    }
}
