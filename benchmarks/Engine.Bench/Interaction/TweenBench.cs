/*
 * Fills a scene with endless tweens of several kinds and measures it twice. The first pass times
 * full host steps; the second calls TweenRunner.Update directly on the same tweens, leaving out
 * the rest of the frame. Both passes follow their own warm-up, and the results are printed
 * together at the end. Looping without end matters here: tweens that completed would make the load
 * shrink during the run.
 */
using Korvath.Engine.Tweening;

namespace Korvath.Engine.Bench.Interaction;

/// <summary>
/// 1,000 endless tweens of a typical mix (moves, rotations, scale shakes, value tweens, two-part sequences)
/// stepped headless at 60 fps: time of the tween update alone and of the whole frame, bytes per frame.
/// </summary>
public sealed class TweenBench : IBenchCase
{
    public string Name => "tweens";

    /// <summary>
    /// Gives the value tweens' setter somewhere to write.
    /// </summary>
    private static float _sink;

    public void Run(BenchRun run)
    {
        using var host = EngineHost.Create(new EngineOptions { Seed = 7, FailOnErrorLog = true });
        var root = new GameObject("tweens");
        Func<float> getter = () => 0f;
        Action<float> setter = v => _sink = v;
        int made = 0;
        // Targets form a grid 20 wide and durations vary from 1.0 to 1.4 s, so the loops do not
        // all turn at once: i = 47 moves to (7, 2, 2) in 1.2 s.
        for (int i = 0; i < 400; i++, made++)
            Child(root, i).TweenMove(new Vector3(i % 20, 2f, i / 20), 1f + i % 5 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 200; i++, made++)
            Child(root, i).TweenLocalRotate(new Vector3(0f, 359f, 0f), 2f, RotateMode.FullTurn).SetLoops(-1).SetEase(Ease.Linear);
        for (int i = 0; i < 100; i++, made++)
            Child(root, i).TweenShakeScale(0.5f, 0.3f).SetLoops(-1);
        for (int i = 0; i < 200; i++, made++)
            Tween.To(getter, setter, 10f, 0.8f).SetLoops(-1, LoopType.Incremental).SetUpdate(i % 2 == 0);
        // A sequence counts once in made although it holds two moves, which brings the total to
        // 1,000.
        for (int i = 0; i < 100; i++, made++)
        {
            var t = Child(root, i);
            Tween.Sequence()
                .Append(t.TweenLocalMoveY(1f, 0.3f))
                .Append(t.TweenLocalMoveY(0f, 0.3f).SetEase(Ease.InQuad))
                .AppendInterval(0.2f)
                .SetLoops(-1);
        }

        host.StepFrames(run.Warmup); // warm-up: JIT, pool and list growth
        var step = new FrameStats();
        step.Begin();
        for (int i = 0; i < run.Frames; i++)
            step.Measure(() => host.Step(1f / 60f));
        var update = new FrameStats();
        for (int i = 0; i < (run.Quick ? run.Warmup : 300); i++)
            TweenRunner.Update(1f / 60f, 1f / 60f); // warm the direct call path too
        update.Begin();
        for (int i = 0; i < run.Frames; i++)
            update.Measure(() => TweenRunner.Update(1f / 60f, 1f / 60f));
        update.Print($"tween update only ({made} tweens, {Tween.ActiveCount} active)");
        step.Print($"whole frame with {made} tweens");
    }

    private static Transform Child(GameObject root, int i)
    {
        var go = new GameObject("t" + i);
        go.transform.SetParent(root.transform, false);
        return go.transform;
    }
}
