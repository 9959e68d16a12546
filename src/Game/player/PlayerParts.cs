using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

/// <summary>
/// The wiring of one player entity, set by the template: where each named part of the tree is and
/// which components only the owner's copy runs. The spawn steps read it; the avatar, weapon and
/// vehicle builders add their owner-only components to <see cref="OwnerComponents"/>.
/// </summary>
public sealed class PlayerParts : Component
{
    public Team TemplateTeam;
    public NetView? View;
    public CharacterMover? Mover;
    public PlayerMovementController? Movement;
    public MouseLook? Look;

    /// <summary>Inactive in the template; activated on the owner's copy (it carries the camera).</summary>
    public Entity? WeaponHolder;
    public Transform? LeanPivot;
    public Camera? Camera;
    /// <summary>Parent of the first-person weapon entities, under the camera so they follow the view.</summary>
    public Transform? FirstPersonWeapons;
    public Entity? Legs;
    public ParameterAnimator? LegsAnimator;
    /// <summary>The third-person body every other peer sees.</summary>
    public Entity? AvatarRoot;
    /// <summary>The avatar's animator (set by the avatar builder); movement writes its parameters there too.</summary>
    public ParameterAnimator? AvatarAnimator;
    public Transform? NameTagAnchor;
    public SoundSource? FootstepAudio;
    public SoundSource? GearAudio;

    /// <summary>Enabled in this order on the owner's copy once the weapon holder is active.</summary>
    public readonly List<Component> OwnerComponents = [];
}
