using System.Numerics;

namespace Lobshot.Runtime.Animation;

// Walks and runs: one gait generator, driven by a handful of numbers per style.
public static partial class HumanoidClips
{
    private const int CycleKeys = 8;

    /// <summary>A gait. Angles in degrees, distances in metres; the left foot touches down ahead at the cycle's start.</summary>
    private readonly record struct Gait(
        float Period,
        float Stride,              // thigh swing either side of its bias
        float ThighBias = 0f,      // negative: legs kept further forward (a running kick, a crouched walk)
        float KneeBase = 5f,       // bend kept through the stance
        float KneeSwing = 50f,     // extra bend while the leg swings through
        float ArmSwing = 20f,
        float ArmSpread = 6f,      // arms held out from the body
        float Elbow = 12f,         // forearm bent forward
        float Twist = 5f,          // pelvis yaw with the stride
        float ChestTwist = 6f,     // shoulders turning against the pelvis
        float Lean = 3f,           // spine pitched forward
        float Sway = 0f,           // hips swinging over the stance foot
        float Roll = 0f,           // hips and chest rolling (a stagger)
        float HeadPitch = 0f,
        bool ArmsFixed = false,    // hands on handles: no swing
        float FixedArmPitch = 0f);

    private static AnimationClip Cycle(string name, Gait g)
    {
        var at = new float[CycleKeys + 1];
        for (var i = 0; i <= CycleKeys; i++) at[i] = (float)i / CycleKeys;
        var n = at.Length;
        var thighL = new Vector3[n]; var thighR = new Vector3[n];
        var kneeL = new Vector3[n]; var kneeR = new Vector3[n];
        var footL = new Vector3[n]; var footR = new Vector3[n];
        var armL = new Vector3[n]; var armR = new Vector3[n];
        var elbowL = new Vector3[n]; var elbowR = new Vector3[n];
        var hips = new Vector3[n]; var hipsOffset = new Vector3[n];
        var spine = new Vector3[n]; var chest = new Vector3[n]; var head = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            // Keys at phase 0 and 1 must match exactly for a seamless loop.
            var p = i == n - 1 ? 0f : at[i];
            var c = MathF.Cos(2f * MathF.PI * p);
            var s = MathF.Sin(2f * MathF.PI * p);
            var swingL = MathF.Max(0f, -s); // the left leg swings through in the second half
            var swingR = MathF.Max(0f, s);

            thighL[i] = X(g.ThighBias - g.Stride * c);
            thighR[i] = X(g.ThighBias + g.Stride * c);
            kneeL[i] = X(g.KneeBase + g.KneeSwing * swingL);
            kneeR[i] = X(g.KneeBase + g.KneeSwing * swingR);
            // Keep the sole roughly level with the ground.
            footL[i] = X(-0.6f * (thighL[i].X + kneeL[i].X));
            footR[i] = X(-0.6f * (thighR[i].X + kneeR[i].X));

            if (g.ArmsFixed)
            {
                armL[i] = new Vector3(g.FixedArmPitch, 0f, -g.ArmSpread);
                armR[i] = new Vector3(g.FixedArmPitch, 0f, g.ArmSpread);
                elbowL[i] = elbowR[i] = X(-g.Elbow);
            }
            else
            {
                armL[i] = new Vector3(g.ArmSwing * c, 0f, -g.ArmSpread);
                armR[i] = new Vector3(-g.ArmSwing * c, 0f, g.ArmSpread);
                elbowL[i] = X(-g.Elbow - 0.4f * g.ArmSwing * MathF.Max(0f, -c));
                elbowR[i] = X(-g.Elbow - 0.4f * g.ArmSwing * MathF.Max(0f, c));
            }

            hips[i] = new Vector3(0f, g.Twist * c, g.Roll * s);
            // The hips sit as high as the lower (stance) foot allows, so it stays planted and the body bobs by itself.
            var reach = MathF.Max(LegDrop(thighL[i].X, kneeL[i].X), LegDrop(thighR[i].X, kneeR[i].X)) * MathF.Cos(g.Roll * s * Deg);
            hipsOffset[i] = new Vector3(-g.Sway * s, reach - RestLegDrop, 0f);
            spine[i] = new Vector3(g.Lean, 0f, -0.5f * g.Roll * s);
            chest[i] = new Vector3(0.3f * g.Lean, -g.ChestTwist * c, -0.5f * g.Roll * s);
            head[i] = new Vector3(g.HeadPitch - 0.8f * g.Lean, 0.3f * g.ChestTwist * c, 0.6f * g.Roll * s);
        }
        return new ClipBuilder(name, g.Period, loop: true)
            .Rotate(HumanoidBones.Hips, at, hips).Offset(HumanoidBones.Hips, at, hipsOffset)
            .Rotate(HumanoidBones.Spine, at, spine).Rotate(HumanoidBones.Chest, at, chest).Rotate(HumanoidBones.Head, at, head)
            .Rotate(HumanoidBones.UpperLegL, at, thighL).Rotate(HumanoidBones.LowerLegL, at, kneeL).Rotate(HumanoidBones.FootL, at, footL)
            .Rotate(HumanoidBones.UpperLegR, at, thighR).Rotate(HumanoidBones.LowerLegR, at, kneeR).Rotate(HumanoidBones.FootR, at, footR)
            .Rotate(HumanoidBones.UpperArmL, at, armL).Rotate(HumanoidBones.LowerArmL, at, elbowL)
            .Rotate(HumanoidBones.UpperArmR, at, armR).Rotate(HumanoidBones.LowerArmR, at, elbowR)
            .Build();
    }

    private const float Deg = MathF.PI / 180f;
    private const float RestLegDrop = HumanoidRig.UpperLegLength + HumanoidRig.LowerLegLength;

    /// <summary>How far below the hip joint the ankle hangs for a thigh pitch and a knee bend (degrees).</summary>
    private static float LegDrop(float thigh, float knee) =>
        HumanoidRig.UpperLegLength * MathF.Cos(thigh * Deg) + HumanoidRig.LowerLegLength * MathF.Cos((thigh + knee) * Deg);

    private static Vector3 X(float pitch) => new(pitch, 0f, 0f);
}
