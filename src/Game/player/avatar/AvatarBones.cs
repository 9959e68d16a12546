using Shooter.Engine;

namespace Shooter.Game.Player;

// The joints of the procedural person. Each limb bone points down its own -Y axis from its joint,
// so a bone with no rotation hangs straight down; the body faces +Z.
public sealed class AvatarBones
{
    public required Transform Body;
    public required Transform Hips;
    public required Transform LeftUpperLeg;
    public required Transform LeftLowerLeg;
    public required Transform LeftFoot;
    public required Transform RightUpperLeg;
    public required Transform RightLowerLeg;
    public required Transform RightFoot;
    public required Transform Spine;
    public required Transform Chest;
    public required Transform Neck;
    public required Transform Head;
    public required Transform LeftUpperArm;
    public required Transform LeftLowerArm;
    public required Transform LeftHand;
    public required Transform RightUpperArm;
    public required Transform RightLowerArm;
    public required Transform RightHand;
    public required float UpperLegLength;
    public required float LowerLegLength;
    public required float UpperArmLength;
    public required float LowerArmLength;
    // Rest height of the hip joint above the feet.
    public required float HipHeight;
}
