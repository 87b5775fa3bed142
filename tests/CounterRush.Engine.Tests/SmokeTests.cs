/*
 * Checks that a routine runs up to its first yield inside StartRoutine, before any further frame,
 * and that yielding null resumes it one frame later, by noting the frame count on both sides of
 * the yield.
 */
using System.Collections;

namespace CounterRush.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void Routine_runs_first_step_inside_StartRoutine_and_resumes_next_frame()
    {
        var (game, root) = Fixtures.EmptyScene();
        using var _ = game;
        var host = root.AddComponent<Host>();
        var steps = new List<long>();
        IEnumerator R() { steps.Add(game.Runtime.FrameCount); yield return null; steps.Add(game.Runtime.FrameCount); }
        host.Run(R());
        Assert.Single(steps);
        game.Frame();
        Assert.Equal(2, steps.Count);
        Assert.Equal(steps[0] + 1, steps[1]);
    }
}
