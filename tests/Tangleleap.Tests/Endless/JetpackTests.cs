using Tangleleap.Endless;

namespace Tangleleap.Tests.Endless;

/// <summary>The flyer of "JetpackFly" on small hand-made courses: floor and ceiling, walls, the star's shield.</summary>
public class JetpackTests
{
    private static JetpackWall W(int id, float x, float bottom, float top) => new(id, x, bottom, top);

    private static JetpackSim Fly(JetpackWall[] walls, EndlessItem[] items, Func<JetpackSim, bool> control, int steps = 300)
    {
        var sim = new JetpackSim(JetpackCourse.Fixed(walls, items));
        for (int i = 0; i < steps && sim.Alive; i++) sim.Advance(control(sim));
        return sim;
    }

    // Hold to rise, let go to fall: the floor and the ceiling stop the flyer without harm.
    [Theory]
    [InlineData(false, JetpackCourse.Floor)]
    [InlineData(true, JetpackCourse.Ceiling - EndlessSim.Height)]
    public void TheFloorAndTheCeilingAreHarmless(bool held, float restsAt)
    {
        var sim = Fly(Array.Empty<JetpackWall>(), Array.Empty<EndlessItem>(), _ => held);
        Assert.True(sim.Alive);
        Assert.Equal(restsAt, sim.Y, 3);
        Assert.Equal(0f, sim.VelocityY, 3);
    }

    // A wall ends the run unless the flyer goes through its opening; one flown through scores.
    [Fact]
    public void AWallEndsTheRunOutsideItsOpening()
    {
        var wall = new[] { W(1, 12, -2, 3) };
        var crashed = Fly(wall, Array.Empty<EndlessItem>(), _ => false);
        Assert.False(crashed.Alive);
        Assert.Equal("wall", crashed.Cause);

        // Steering for the opening's middle.
        var through = Fly(wall, Array.Empty<EndlessItem>(), s => s.Y + EndlessSim.Height / 2f + s.VelocityY * 0.25f < 0.5f);
        Assert.True(through.Alive);
        Assert.Equal(1, through.WallsPassed);
        Assert.Equal(JetpackSim.WallScore, through.Bonus - through.Coins * EndlessSim.CoinScore);
    }

    // A star shields from one wall: the wall breaks and the shield goes; the next wall is met unshielded.
    [Fact]
    public void AStarShieldsFromOneWall()
    {
        var star = new EndlessItem { Id = 50, Kind = EndlessItemKind.Star, X = 6, Y = JetpackCourse.Floor + 0.8f };
        var walls = new[] { W(1, 12, 2, 7), W(2, 26, 2, 7) };
        bool broke = false;
        var sim = Fly(walls, new[] { star }, s =>
        {
            broke |= (s.Events & EndlessEvents.ShieldBroke) != 0;
            return false;
        }, 600);
        Assert.True(broke);
        Assert.True(sim.Gone(1));
        Assert.False(sim.Alive);
        Assert.Equal("wall", sim.Cause);
        Assert.True(sim.X < 27f && sim.X > 25f, $"ended at {sim.X}");
    }

    // Openings get smaller step by step, and each lies within reach of the last one.
    [Fact]
    public void OpeningsTightenAndStayWithinReach()
    {
        var course = new JetpackCourse(11);
        course.MakeTo(JetpackCourse.StepLength * JetpackCourse.Openings.Length + 100f);
        var w = course.Walls;
        float lastMiddle = (JetpackCourse.Floor + JetpackCourse.Ceiling) / 2f, lastEnd = JetpackCourse.FirstWall;
        foreach (var wall in w)
        {
            int step = course.StepAt(lastEnd);
            Assert.Equal(JetpackCourse.Openings[step], wall.GapTop - wall.GapBottom, 3);
            Assert.True(wall.GapBottom > JetpackCourse.Floor && wall.GapTop < JetpackCourse.Ceiling);
            float seconds = (wall.X - lastEnd) / JetpackCourse.Speeds[step];
            float middle = (wall.GapBottom + wall.GapTop) / 2f;
            Assert.True(MathF.Abs(middle - lastMiddle) <= JetpackCourse.ReachIn(seconds) * 0.5f + 0.6f, $"opening at {wall.X} moved {middle - lastMiddle}");
            lastMiddle = middle;
            lastEnd = wall.X + JetpackCourse.WallWidth;
        }
        Assert.True(w[^1].GapTop - w[^1].GapBottom < w[0].GapTop - w[0].GapBottom);
    }
}
