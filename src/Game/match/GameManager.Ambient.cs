using Shooter.Game.Network;
namespace Shooter.Game.Match;

public sealed partial class GameManager
{
    public void AmbientPlay(int index, bool Loop, float Volume)
    {
        if (AmbientAudioSource is null) return;
        if ((uint)index >= (uint)AmbientAudioclips.Length)
        {
            Log.Warning($"AmbientPlay: no ambient clip {index} (this map has {AmbientAudioclips.Length}).");
            return;
        }
        AmbientAudioSource.Clip = AmbientAudioclips[index];
        AmbientAudioSource.Loop = Loop;
        AmbientAudioSource.Volume = Volume;
        AmbientAudioSource.Play();
    }

    // Remote call "SyncAmbientSoundNetwork" (all peers, buffered), sent by a use-trigger.
    [RemoteCall]
    public void SyncAmbientSoundNetwork(int index)
    {
        // The index comes from another peer: an unknown one is dropped rather than trusted.
        if ((uint)index >= (uint)AmbientAudioclips.Length)
        {
            Log.Warning($"SyncAmbientSoundNetwork: no ambient clip {index}; ignored.");
            return;
        }
        ClearAmbience();
        AmbientPlay(index, false, 0.75f);
        AddGameMessage("<color=green>Now playing: </color>" + AmbientAudioclips[index].Name);
    }

    private void ClearAmbience()
    {
        if (AmbientAudioSource is null || !AmbientAudioSource.IsPlaying) return;
        AmbientAudioSource.Stop();
        AddGameMessage("<color=red>Ambient sound stopped!</color>");
    }

    // Remote call "SyncInteractableState" (all peers, buffered): marks a named use-trigger as used.
    // The trigger component arrives with the interactions; without one the call changes nothing.
    [RemoteCall]
    public void SyncInteractableState(string interactable, bool state)
    {
        _ = state;
        // The name comes from another peer: an empty one names nothing.
        if (string.IsNullOrEmpty(interactable))
        {
            Log.Warning("SyncInteractableState without a name; ignored.");
            return;
        }
        var target = World.Find(interactable);
        if (target is null) return;
        target.SendToComponents("SetTriggered", true);
    }
}
