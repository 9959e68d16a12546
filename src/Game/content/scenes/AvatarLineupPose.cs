using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.Content.Scenes;

// Drives the showcase avatars as a remote peer's stream would: shows each body (there is no owner
// here to hide it from), holds its weapon, names it, seats it where the entry says (unseen, as riders
// ride), and keeps its movement state; moves the camera from its first view to the second after a while
// and logs, once in each view, whose name tags it shows.
public sealed class AvatarLineupPose : Component
{
    public sealed record Entry(Entity Player, Team Team, string Name, string Weapon, bool Crouched, float Lean, float Walk, bool Dead, int SkinId = -1,
        Transform? Seat = null);

    public const float FarAfterSeconds = 2f;

    public readonly List<Entry> Entries = [];
    public Vector3 Near;
    public Vector3 LookAt;
    // Where the camera stands for the 30 m look (across the yard, clear of the containers).
    public Vector3 Far;
    // Distance from the look point for a close look (0: stay at Near); for checking the pose by eye.
    public float Close;
    // Where the second view looks (LookAt when not set).
    public Vector3? FarLookAt;

    // What the log line of each view starts with (no line for the first view when null).
    public string? NearReport;
    public string FarReport = "Showcase from 30 m";

    private const float ReportAfterSeconds = 0.5f;

    private bool _shown;
    private bool _reported;
    private bool _reportedNear;

    protected override void OnUpdate()
    {
        if (!_shown)
        {
            _shown = true;
            foreach (var e in Entries) Show(e);
        }
        foreach (var e in Entries) Drive(e);
        bool near = Close > 0 || Time.Time < FarAfterSeconds;
        var target = near ? LookAt : FarLookAt ?? LookAt;
        var toCamera = Vector3.Normalize(Near - target);
        var from = Close > 0 ? target + toCamera * Close : near ? Near : Far;
        Transform.Position = from;
        Transform.LookAt(target, Vector3.UnitY);
        if (!_reportedNear && NearReport is { } first && Time.Time >= FarAfterSeconds - ReportAfterSeconds)
        {
            _reportedNear = true;
            ReportNames(first);
        }
        if (!_reported && Time.Time >= FarAfterSeconds + ReportAfterSeconds)
        {
            _reported = true;
            ReportNames(FarReport);
        }
    }

    // Once a view has settled: whose names it shows and whose it hides, for checks from the log.
    private void ReportNames(string view)
    {
        var shown = Entries.Where(e => e.Player.GetComponent<PlayerStats>()?.PlayerNameText?.InSight == true).Select(e => e.Name);
        var hidden = Entries.Where(e => e.Player.GetComponent<PlayerStats>()?.PlayerNameText?.InSight == false).Select(e => e.Name);
        static string Names(IEnumerable<string> names) => names.Any() ? string.Join(", ", names) : "none";
        Log.Info($"{view}: name tags in sight: {Names(shown)}; hidden: {Names(hidden)}");
    }

    private void Show(Entry e)
    {
        var controller = e.Player.GetComponent<PlayerThirdPersonController>()!;
        controller.ShowPlayerModel(true);
        controller.SetPlayerModelColliders(true);
        var holder = controller.ThirdPersonWeaponHolder!;
        var model = World.Templates.Create("TP " + e.Weapon, holder.Position, holder.Rotation, holder.Entity);
        if (model is not null)
        {
            model.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            controller.ThirdPersonWorldWeapon = model;
            if (model.GetComponent<ThirdPersonWeapon>() is { } w) controller.PlayerThirdPersonAnimator?.SetInt(AvatarParameters.WeaponType, w.WeaponHoldType);
            if (e.SkinId >= 0) SkinLookup.Apply(PlayerThirdPersonController.FindEntitiesWhitTag_WhithParent(holder, "SkinMesh"), e.SkinId, Log);
        }
        var stats = e.Player.GetComponent<PlayerStats>()!;
        stats.PlayerTeam = e.Team;
        if (stats.PlayerNameText is { } tag)
        {
            tag.Entity.SetActive(true);
            tag.Text = (e.Team == Team.blue ? "<color=blue>" : "<color=red>") + e.Name + "</color>";
        }
        if (e.Dead) controller.OnThirdPersonDeath();
        if (e.Seat is { } seat)
        {
            // As a seat takes its rider: on the seat point, the body unseen (the tag still names him).
            e.Player.Transform.SetParent(seat, keepWorldPose: true);
            e.Player.Transform.LocalPosition = Vector3.Zero;
            e.Player.Transform.LocalRotation = Quaternion.Identity;
            foreach (var visual in e.Player.GetComponentsInChildren<Engine.Rendering.MeshVisual>()) visual.Enabled = false;
        }
    }

    private static void Drive(Entry e)
    {
        var a = e.Player.GetComponent<PlayerParts>()?.AvatarAnimator;
        if (a is null) return;
        a.SetBool(AvatarParameters.Grounded, true);
        a.SetBool(AvatarParameters.Crouched, e.Crouched);
        a.SetFloat(AvatarParameters.Lean, e.Lean);
        a.SetFloat(AvatarParameters.Vertical, e.Walk);
        a.SetFloat(AvatarParameters.Aim, 0.05f);
    }
}
