using System.Diagnostics;
using System.Numerics;
using Lobshot.Runtime.Animation;
using Lobshot.Runtime.Loop;
using Lobshot.Runtime.Scenes;
using Lobshot.Runtime.Tweens;

namespace Lobshot.Bench;

/// <summary>
/// The late animation pass of a crowded round: 80 humanoid characters on the generated clips, each cross-fading to
/// another state every second or so (so about one in five is blending at any time), plus the player's arm IK; alongside,
/// 400 tweens of the kinds the game uses (moves, yoyo loops, look-ats, punches). Times the animation pass and the tween
/// pass separately, and counts the bytes allocated per frame once warm.
/// </summary>
public sealed class AnimationBench : IBenchmark
{
    private const int Characters = 80;
    private const int Tweens = 400;
    private const int Frames = 3000;
    private const float Dt = 1f / 60f;

    public string Name => "animation";

    public int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { RethrowExceptions = true, Seed = 7 });
        var clips = HumanoidClips.Build();
        var controller = new AnimatorController("humanoid",
            clips.Select(c => new AnimatorState(c.Name, c, speedParameter: "Speed")).ToArray(),
            new Dictionary<string, float> { ["Speed"] = 1f });
        var animators = new Animator[Characters];
        for (var i = 0; i < Characters; i++)
        {
            var body = engine.CreateObject($"Guy{i}");
            body.Transform.Position = new Vector3(i % 10 - 5, 0, i / 10 * 3);
            body.AddComponent<HumanoidRig>();
            animators[i] = body.AddComponent<Animator>();
            animators[i].Controller = controller;
        }
        var target = engine.CreateObject("AimTarget").Transform;
        target.Position = new Vector3(0.4f, 1.6f, 0.5f);
        animators[0].SceneObject.AddComponent<ArmIk>().Target = target;

        for (var i = 0; i < Tweens; i++)
        {
            var t = engine.CreateObject($"Thing{i}").Transform;
            switch (i % 4)
            {
                case 0: t.DoMove(new Vector3(i, 2, 0), 3f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DoLocalMoveY(2.3f, 1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.DoLookAt(new Vector3(0, 0, 100), 5f).SetLoops(-1); break;
                default: t.DoPunchScale(Vector3.One * 0.2f, 0.5f).SetLoops(-1); break;
            }
        }

        var anim = engine.GetSystem<AnimationSystem>();
        var tweens = engine.GetSystem<TweenSystem>();
        for (var i = 0; i < 60; i++) engine.Frame(Dt);

        var frame = 0;
        void Switch()
        {
            // A few characters change state each frame, picked by a fixed stride so the run repeats.
            for (var k = 0; k < 2; k++)
            {
                var a = animators[(frame * 7 + k * 31) % Characters];
                a.CrossFade(clips[(frame + k) % clips.Count].Name, 0.25f);
            }
            frame++;
        }

        for (var i = 0; i < Frames; i++) { Switch(); anim.LateFrameUpdate(Dt); tweens.FrameUpdate(Dt); } // warm-up
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++) { Switch(); anim.LateFrameUpdate(Dt); tweens.FrameUpdate(Dt); }
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;

        var animTiming = new Timing();
        var tweenTiming = new Timing();
        var blending = 0;
        for (var i = 0; i < Frames; i++)
        {
            Switch();
            var start = Stopwatch.GetTimestamp();
            anim.LateFrameUpdate(Dt);
            animTiming.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            start = Stopwatch.GetTimestamp();
            tweens.FrameUpdate(Dt);
            tweenTiming.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            foreach (var a in animators) if (a.IsInTransition()) blending++;
        }
        Console.WriteLine(Timing.Line(Name, animTiming.Median, animTiming.P95,
            ("characters", Characters), ("bones", Characters * HumanoidBones.All.Length),
            ("blending_avg", Math.Round(blending / (double)Frames, 1)),
            ("tweens", tweens.ActiveCount), ("tween_median_ms", Math.Round(tweenTiming.Median, 3)),
            ("tween_p95_ms", Math.Round(tweenTiming.P95, 3)), ("alloc_bytes_per_frame", Math.Round(bytesPerFrame, 1))));
        return 0;
    }
}
