/*
 * Supplies the strings that the gait clips put on their tracks and that bone lookups search for
 * among a character's transforms, so changing one means renaming the matching bone in the models
 * too.
 */
namespace Lobshot.Runtime.Animation;

/// <summary>The bone names of the humanoid skeleton; clips, rigs and models meet through these.</summary>
public static class HumanoidBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmL = "UpperArm.L";
    public const string LowerArmL = "LowerArm.L";
    public const string HandL = "Hand.L";
    /// <summary>
    /// ArmIk starts with this name and the next two, so it solves the right arm unless told
    /// otherwise.
    /// </summary>
    public const string UpperArmR = "UpperArm.R";
    public const string LowerArmR = "LowerArm.R";
    public const string HandR = "Hand.R";
    public const string UpperLegL = "UpperLeg.L";
    public const string LowerLegL = "LowerLeg.L";
    public const string FootL = "Foot.L";
    public const string UpperLegR = "UpperLeg.R";
    public const string LowerLegR = "LowerLeg.R";
    public const string FootR = "Foot.R";

    /// <summary>
    /// Filled by hand: a bone constant added above is missing here until listed too.
    /// </summary>
    public static readonly string[] All =
    {
        Hips, Spine, Chest, Neck, Head,
        UpperArmL, LowerArmL, HandL, UpperArmR, LowerArmR, HandR,
        UpperLegL, LowerLegL, FootL, UpperLegR, LowerLegR, FootR,
    };
}
