using System.Numerics;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Runtime.Animation;

/// <summary>
/// Builds the humanoid skeleton (<see cref="HumanoidBones"/>) below its object on creation, unless a "Hips" bone is
/// there already. The object's origin is between the feet on the ground, the figure faces +Z, its left is −X, and the
/// rest pose stands straight with the arms hanging: every limb bone points down its parent's −Y, so clips pitch a
/// limb forwards with a negative X angle (a thigh raised ahead, an arm lifted in front) and bend a knee with a
/// positive one. Models hang their meshes on the bones by name.
/// </summary>
public sealed class HumanoidRig : Component
{
    /// <summary>The height the proportions below are drawn for; other heights scale every offset.</summary>
    public const float ReferenceHeight = 1.8f;

    public const float UpperArmLength = 0.28f;
    public const float LowerArmLength = 0.26f;
    public const float UpperLegLength = 0.42f;
    public const float LowerLegLength = 0.42f;

    public float Height = ReferenceHeight;

    protected internal override void OnCreate()
    {
        if (Transform.FindDeep(HumanoidBones.Hips) == null) Build(Transform, Height);
    }

    /// <summary>Creates the bones below <paramref name="root"/> and returns them by name.</summary>
    public static Dictionary<string, Transform> Build(Transform root, float height = ReferenceHeight)
    {
        var s = height / ReferenceHeight;
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var engine = root.SceneObject.Engine;

        Transform Bone(string name, Transform parent, float x, float y, float z)
        {
            var t = engine.CreateObject(name, parent).Transform;
            t.LocalPosition = new Vector3(x, y, z) * s;
            bones[name] = t;
            return t;
        }

        var hips = Bone(HumanoidBones.Hips, root, 0f, 0.95f, 0f);
        var spine = Bone(HumanoidBones.Spine, hips, 0f, 0.1f, 0f);
        var chest = Bone(HumanoidBones.Chest, spine, 0f, 0.2f, 0f);
        var neck = Bone(HumanoidBones.Neck, chest, 0f, 0.22f, 0f);
        Bone(HumanoidBones.Head, neck, 0f, 0.1f, 0f);
        foreach (var (side, upperArm, lowerArm, hand, upperLeg, lowerLeg, foot) in new[]
                 {
                     (-1f, HumanoidBones.UpperArmL, HumanoidBones.LowerArmL, HumanoidBones.HandL, HumanoidBones.UpperLegL, HumanoidBones.LowerLegL, HumanoidBones.FootL),
                     (1f, HumanoidBones.UpperArmR, HumanoidBones.LowerArmR, HumanoidBones.HandR, HumanoidBones.UpperLegR, HumanoidBones.LowerLegR, HumanoidBones.FootR),
                 })
        {
            var ua = Bone(upperArm, chest, 0.19f * side, 0.18f, 0f);
            var la = Bone(lowerArm, ua, 0f, -UpperArmLength, 0f);
            Bone(hand, la, 0f, -LowerArmLength, 0f);
            var ul = Bone(upperLeg, hips, 0.1f * side, -0.04f, 0f);
            var ll = Bone(lowerLeg, ul, 0f, -UpperLegLength, 0f);
            Bone(foot, ll, 0f, -LowerLegLength, 0f);
        }
        return bones;
    }
}
