using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestle;

namespace Bank.Benchmarks.Kestle;

/// <summary>
/// Engine frames with 300 running tweens (moves, punches, rotations, fades of numbers and looping sequences), and
/// frames that also create and finish tweens, which must come from the pool: both 0 B in steady state.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Running = 300;

    private Engine engine = null!;
    private Transform[] targets = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new SimulatedClock());
        targets = new Transform[Running];
        for (var i = 0; i < Running; i++)
            targets[i] = new GameObject("Tweened " + i).Transform;

        for (var i = 0; i < Running; i++)
        {
            var t = targets[i];
            switch (i % 6)
            {
                case 0:
                    t.MoveTo(new Vector3(i, 0, 1), 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    t.PunchScale(0.15f, 0.6f, 6, 1f).SetLoops(-1);
                    break;
                case 2:
                    t.LocalRotateTo(new Vector3(0, 180, 0), 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBack);
                    break;
                case 3:
                    Tweening.To(t, 0f, 1f, 1f, static (x, v) => x.LocalScale = new Vector3(1 + v)).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 4:
                    t.LocalMoveAlongPath([new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0)], 2f).SetLoops(-1);
                    break;
                default:
                    Tweening.Sequence()
                        .Append(t.PunchPosition(new Vector3(0, -0.5f, 0), 0.4f, 1, 1f))
                        .Append(t.MoveTo(new Vector3(2, 0, 0), 0.4f))
                        .AppendCallback(t, static x => x.SetAsLastSibling())
                        .Append(t.MoveTo(Vector3.Zero, 0.4f))
                        .SetLoops(-1);
                    break;
            }
        }
        // Warm up: starts, first loops and pool growth happen before measuring.
        engine.StepFrames(300);
        for (var i = 0; i < 60; i++)
            ChurnFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void FrameWith300RunningTweens() => engine.Step();

    /// <summary>A frame that also starts five short scale tweens, each starting a punch when it finishes.</summary>
    [Benchmark]
    public void FrameCreatingAndFinishingTweens() => ChurnFrame();

    private void ChurnFrame()
    {
        for (var i = 0; i < 5; i++)
        {
            var t = targets[next++ % Running];
            t.ScaleTo(1.2f, 0.05f).OnComplete(t, static x => x.PunchScale(0.1f, 0.05f, 2));
        }
        engine.Step();
    }
}
