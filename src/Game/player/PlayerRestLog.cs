using System.Globalization;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

/// <summary>
/// Writes one log line each time a player comes to rest after moving, on the owner's copy and on every
/// other peer's copy alike, so two peers' views of the same walk can be compared from their logs.
/// </summary>
public sealed class PlayerRestLog : Component
{
    public NetView? View;
    // A step past a millimetre or a turn past 0.05 degrees is movement; turning 5 degrees alone is a
    // move worth a line.
    public RestWatch Rest = new(stillSeconds: 0.5f, minimumTravel: 0.5f, step: 0.001f, turnStep: 0.05f, minimumTurn: 5f);

    protected override void OnStart() =>
        Log.Info($"Player appeared: {PlayerName} ({(View is null || View.IsMine ? "own" : "copy")})");

    /// <summary>The nickname of the peer that created this player (the entity's name until it is known).</summary>
    private string PlayerName
    {
        get
        {
            var core = View?.Core;
            int creator = core?.Creation?.CreatorActor ?? 0;
            return (creator != 0 ? core!.Client.FindPlayer(creator)?.Nickname : null) ?? Entity.Name;
        }
    }

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        float yaw = Rotations.ToEuler(Transform.Rotation).Y;
        if (!Rest.Update(position, yaw, Time.DeltaTime, out float moved, out float turned)) return;
        string whose = View is null || View.IsMine ? "own" : "copy";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Player at rest: {0} ({1}) at ({2:0.00}, {3:0.00}, {4:0.00}) yaw {5:0.0}, moved {6:0.00} and turned {7:0.0} since the last rest",
            PlayerName, whose, position.X, position.Y, position.Z, Rotations.Wrap180(yaw), moved, turned));
    }
}
