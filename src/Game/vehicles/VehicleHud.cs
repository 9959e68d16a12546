using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;

namespace Shooter.Game.Vehicles;

/// <summary>
/// The HUD while seated (the player's own HUD is hidden then): the vehicle and the seat, the speed,
/// who sits where, the keys of the seat, and the main gun's readiness in the gunner's seat. Texts
/// are rewritten only when what they show changes.
/// </summary>
public sealed class VehicleHud : Component
{
    public Entity? Panel;
    public UiText? TitleText;
    public UiText? SpeedText;
    public UiText? SeatsText;
    public UiText? KeysText;
    public UiText? GunText;

    /// <summary>The seat camera's sight; for the gunner it sits where a shell fired now would strike.</summary>
    public UiRect? Sight;

    private VehicleStats? _shownVehicle;
    private int _shownSeat = -2;
    private int _shownSpeed = int.MinValue;
    private int _shownSeats = int.MinValue;
    private bool _shownReady;

    protected override void OnUpdate()
    {
        var gm = GameManager.instance;
        var vehicle = gm is { InVehicle: true, CurrentVehicle: { } e } && e.Exists() ? e.GetComponent<VehicleStats>() : null;
        int seat = vehicle?.GetPlayerCurrentSeatIndex() ?? -1;
        bool seated = vehicle is not null && seat >= 0 && !(InGameUI.instance?.Paused ?? false);
        if (Panel is not null && Panel.ActiveSelf != seated) Panel.SetActive(seated);
        var input = PlayerInputManager.instance;
        if (input?.inputMobile is { } touch)
        {
            bool show = seated && input.IsTouchMode;
            if (touch.ShowsSeated != show) touch.ShowSeated(show);
            if (!input.IsTouchMode) touch.ShowOnFoot(!seated);
        }
        if (!seated)
        {
            _shownVehicle = null;
            _shownSeat = -2;
            return;
        }
        var record = vehicle!.VehicleStatistics;
        if (!ReferenceEquals(vehicle, _shownVehicle) || seat != _shownSeat)
        {
            _shownVehicle = vehicle;
            _shownSeat = seat;
            _shownSpeed = int.MinValue;
            _shownSeats = int.MinValue;
            var s = record.Seats[seat];
            if (TitleText is not null) TitleText.Text = $"{record.VehicleName.ToUpperInvariant()}  ·  {s.SeatName}";
            if (KeysText is not null) KeysText.Text = KeysFor(s, PlayerInputManager.instance?.IsTouchMode ?? false, PlayerSettings.Of(World).Bindings);
            bool gunner = Gun(s) is not null;
            GunText?.Entity.SetActive(gunner);
            _shownReady = !gunner;
            Log.Info($"Screen: in a vehicle: {record.VehicleName}, seat {seat} ({s.SeatName}); keys: {KeysText?.Text}");
        }
        int kmh = (int)MathF.Round((vehicle.VehicleRigidbody?.Velocity.Length() ?? 0) * 3.6f);
        if (kmh != _shownSpeed && SpeedText is not null)
        {
            _shownSpeed = kmh;
            // Rewritten while the speed changes, so into the text's own buffer rather than a new string.
            var text = new CharWriter(stackalloc char[24]);
            text.Add(kmh);
            text.Add(" km/h");
            SpeedText.SetText(text.Written);
        }
        int seats = SeatSignature(record);
        if (seats != _shownSeats && SeatsText is not null)
        {
            _shownSeats = seats;
            SeatsText.Text = SeatList(record);
        }
        PlaceSight(record.Seats[seat]);
        if (Gun(record.Seats[seat]) is { } gun && GunText is not null)
        {
            bool ready = gun.NextShotTime <= Time.Time;
            if (ready != _shownReady)
            {
                _shownReady = ready;
                GunText.Text = ready ? "MAIN GUN READY" : "RELOADING";
                GunText.Color = ready ? new Engine.Rendering.Color(0.35f, 0.85f, 0.45f) : new Engine.Rendering.Color(0.95f, 0.6f, 0.2f);
            }
        }
    }

    private void PlaceSight(VehicleSeat seat)
    {
        if (Sight is null) return;
        var at = System.Numerics.Vector2.Zero;
        if (Gun(seat) is { Stryker_Main_Barrel: not null } gun && Rig(seat) is { } rig && GunSight.ActiveCamera(rig) is { } camera
            && GunSight.ScreenOffset(camera.Transform, camera.FieldOfView, UiSystem.Of(World).ScreenSize, GunSight.AimPoint(gun), out var pixels))
        {
            float scale = Sight.Entity.GetComponentInParent<UiCanvas>()?.Scale ?? 1f;
            at = pixels / scale;
        }
        if (Sight.Position != at) Sight.Position = at;
    }

    private static VehicleCamera? Rig(VehicleSeat seat) => Behaviour<VehicleCamera>(seat);

    private static Stryker_Weapons? Gun(VehicleSeat seat) => Behaviour<Stryker_Weapons>(seat);

    private static T? Behaviour<T>(VehicleSeat seat) where T : Component
    {
        foreach (var b in seat.SeatBehaviours)
            if (b is T found) return found;
        return null;
    }

    // Who holds which seat, as a number that changes when any seat changes hands (no text per frame).
    private static int SeatSignature(Vehicle record)
    {
        int h = 17;
        foreach (var seat in record.Seats) h = h * 31 + (seat.SeatOwner?.Actor ?? 0);
        return h;
    }

    // Only built when a seat is taken or left (a few short strings).
    private static string SeatList(Vehicle record)
    {
        var parts = new string[record.Seats.Length];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = $"{i + 1} {record.Seats[i].SeatName}: {record.Seats[i].SeatOwnerName ?? "free"}";
        return string.Join("\n", parts);
    }

    // The seat's controls as the player has them bound (built once per seat taken).
    public static string KeysFor(VehicleSeat seat, bool touch, KeyBindings keys)
    {
        bool drives = false;
        bool guns = false;
        foreach (var b in seat.SeatBehaviours)
        {
            drives |= b is FourWheeled_Movement or Stryker_Movement;
            guns |= b is Stryker_Weapons;
        }
        if (touch)
            return (drives ? "STICK drive   JUMP brake   " : guns ? "DRAG aim   FIRE shoot   " : "DRAG look   ") + "CAM camera   SEAT 1/2   USE get out";
        string Of(GameControl control) => GameControls.KeyLabel(keys.KeyFor(control)).ToUpperInvariant();
        string seatKeys = drives ? $"{MoveKeys(keys)} drive   {Of(GameControl.Jump)} brake   " : guns ? "MOUSE aim   CLICK fire   " : "MOUSE look   ";
        return seatKeys + $"{Of(GameControl.ChangeCamera)} camera   {Of(GameControl.FirstSeat)}/{Of(GameControl.SecondSeat)} seat   {Of(GameControl.Use)} get out   ESC pause";
    }

    // "WASD" while each of the four is one letter, else the four names apart ("UP/LEFT/DOWN/RIGHT").
    private static string MoveKeys(KeyBindings keys)
    {
        var names = new[] { GameControl.MoveForward, GameControl.MoveLeft, GameControl.MoveBack, GameControl.MoveRight }
            .Select(c => GameControls.KeyLabel(keys.KeyFor(c)).ToUpperInvariant()).ToArray();
        return names.All(n => n.Length == 1) ? string.Concat(names) : string.Join("/", names);
    }
}
