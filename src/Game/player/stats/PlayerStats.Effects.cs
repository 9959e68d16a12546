using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

public sealed partial class PlayerStats
{
    // Largest distance from the origin an effect may be placed at; maps are far smaller.
    private const float MaxEffectDistance = 10_000f;

    // Remote call "PlayFootstepSoundNetwork" (other peers): the owner's step, heard on its copy.
    [RemoteCall]
    public void PlayFootstepSoundNetwork(string Type)
    {
        if (!PlayerIdentity.CallIsFromCreator(PlayerNetView, nameof(PlayFootstepSoundNetwork))) return;
        if (FootstepAudiosource is null) return;
        switch (Type)
        {
            case "Normal":
                if (FootstepSounds.Length == 0) return;
                FootstepAudiosource.PlayOneShot(FootstepSounds[Random.Range(0, FootstepSounds.Length)], FootStepVolume);
                break;
            case "Water":
                FootstepAudiosource.PlayOneShot(PlayerWaterWadeSound, 0.5f);
                break;
        }
    }

    // Remote call "PlayFXAtPosition" (all peers): a local copy of one of the match's effects.
    [RemoteCall]
    public void PlayFXAtPosition(int EffectID, Vector3 Position, Vector3 EffectDirection)
    {
        if (!PlayerIdentity.CallIsFromCreator(PlayerNetView, nameof(PlayFXAtPosition))) return;
        var game = GameManager.instance;
        if (game is null) return;
        if ((uint)EffectID >= (uint)game.IngameEffectsReferences.Length)
        {
            Log.Warning($"PlayFXAtPosition: no effect {EffectID} (the match has {game.IngameEffectsReferences.Length}); ignored.");
            return;
        }
        if (!Usable.Vector(Position, MaxEffectDistance) || !Usable.Vector(EffectDirection))
        {
            Log.Warning($"PlayFXAtPosition: position {Position} or direction {EffectDirection} is not usable; ignored.");
            return;
        }
        var rotation = EffectDirection.LengthSquared() > 1e-8f
            ? Rotations.LookRotation(Vector3.Normalize(EffectDirection), Vector3.UnitY)
            : Quaternion.Identity;
        // Reused like the weapons' effects: a dormant copy of the same effect is shown again.
        Weapons.ImpactBudget.Spawn(World, game.IngameEffectsReferences[EffectID], Position, rotation, null);
    }
}
