/*
 * Turns weapon JSON into a list of WeaponDefinition records in which a weapon's position is its
 * id. Read parses the text, passes each entry through Check, and then tests the rules that span
 * entries: unique ids, unique names and no gaps. Check hands the nested parts to CheckMode,
 * CheckProjectile and LegacyEntryReader. All of them append to one shared problems list, and each
 * checker here compares its count before and after to decide whether its own part passed. A single
 * problem anywhere refuses the whole file.
 */
using System.Numerics;
using System.Text.Json;
using Shooter.Game.Match;
using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Weapons;

// Reads and checks the weapon file. A bad file never throws: the reader returns null and every
// problem it found, so the caller can refuse the file with its reasons.
public static class WeaponFileReader
{
    public const int MaxWeapons = 256;

    /// <summary>
    /// Case-insensitive names let "clipSize" in the file fill ClipSize. Comments and trailing
    /// commas are tolerated so the file can be edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// The model names an entry may use, compared exactly and in lower case; the legacy kinds are
    /// appended from their own class. A new kind must be added here, or the reader refuses weapons
    /// that name it.
    /// </summary>
    public static readonly string[] ModelKinds =
        ["rifle", "burst", "sniper", "shotgun", "autoshotgun", "pistol", "revolver", "smg", "lmg", "launcher", "knife", "machinepistol", .. LegacyModels.Kinds];

    public static readonly string[] SoundKinds = ["rifle", "pistol", "sniper", "shotgun", "smg", "lmg", "launcher", "knife", .. LegacySounds.Kinds];

    /// <summary>
    /// Returns null exactly when problems is not empty. Failures of the file as a whole return at
    /// once, while faults in entries are gathered so that one run reports them together.
    /// </summary>
    public static IReadOnlyList<WeaponDefinition>? Read(string json, out List<string> problems)
    {
        problems = [];
        WeaponFile? file;
        try
        {
            file = JsonSerializer.Deserialize<WeaponFile>(json, Options);
        }
        catch (JsonException e)
        {
            problems.Add($"not valid weapon JSON: {e.Message}");
            return null;
        }
        catch (NotSupportedException e)
        {
            problems.Add($"unsupported weapon JSON: {e.Message}");
            return null;
        }
        // Covers both a file that is the literal null and an object without the list.
        if (file?.Weapons is null)
        {
            problems.Add("the file has no \"weapons\" list");
            return null;
        }
        if (file.Weapons.Count == 0) { problems.Add("the weapon list is empty"); return null; }
        if (file.Weapons.Count > MaxWeapons) { problems.Add($"{file.Weapons.Count} weapons, more than {MaxWeapons}"); return null; }

        // Sorted by id, so entries may stand in any order in the file and the result still comes
        // out with index equal to id.
        var byId = new SortedDictionary<int, WeaponDefinition>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.Weapons.Count; i++)
        {
            var entry = file.Weapons[i];
            if (entry is null) { problems.Add($"weapon {i} is null"); continue; }
            // The label carries the position in the file as well as the name, since the id or the
            // name may be the very thing that is missing.
            var w = Check(entry, $"weapon {i} '{entry.Name}'", problems);
            // A refused entry adds neither its id nor its name, so its id can also be reported as
            // missing below.
            if (w is null) continue;
            if (!byId.TryAdd(w.Id, w)) problems.Add($"weapon {i} '{w.Name}': id {w.Id} is used twice");
            if (!names.Add(w.Name)) problems.Add($"weapon {i}: the name '{w.Name}' is used twice");
        }
        // Ids are indices into the match's weapon list: they must run 0, 1, 2 ... with no gap.
        int expected = 0;
        foreach (var id in byId.Keys)
        {
            // Stops at the first gap, because every later id would be off as well. Ids 0, 1, 3
            // report that 2 is missing. Negative ids cannot reach this point, as Check refuses
            // them.
            if (id != expected) { problems.Add($"weapon ids must run from 0 without gaps; {expected} is missing"); break; }
            expected++;
        }
        // The sorted values become the list; with any problem on record not even the good entries
        // are returned.
        return problems.Count == 0 ? [.. byId.Values] : null;
    }

    /// <summary>
    /// Reads every field before deciding, so one pass lists all of an entry's faults. A missing or
    /// bad value is replaced by a default to let the checks go on; those defaults do not get out,
    /// because each one comes with a problem and a problem means a null result.
    /// </summary>
    private static WeaponDefinition? Check(WeaponEntry e, string what, List<string> problems)
    {
        int before = problems.Count;
        void Missing(string field) => problems.Add($"{what}: missing \"{field}\"");
        // Reports an absent number and yields zero in its place. The range checks further down
        // therefore test the entry's own field for null first, or a missing value would be
        // reported a second time as out of range.
        T Need<T>(T? value, string field) where T : struct
        {
            if (value is null) Missing(field);
            return value ?? default;
        }
        // Text that is only white space counts as missing; anything else is returned trimmed, and
        // the checks and the record use that trimmed form.
        string NeedText(string? value, string field)
        {
            if (string.IsNullOrWhiteSpace(value)) Missing(field);
            return value?.Trim() ?? "";
        }
        Vector3 NeedVector(float[]? v, string field)
        {
            if (v is null) { Missing(field); return default; }
            // The length is tested first, so an array of another size is refused before its
            // elements are indexed.
            if (v.Length != 3 || !v.All(float.IsFinite)) { problems.Add($"{what}: \"{field}\" must be three finite numbers"); return default; }
            return new Vector3(v[0], v[1], v[2]);
        }
        void AtLeast(float value, float min, string field)
        {
            // Written as a negated comparison because NaN fails every comparison: value < min
            // would let it pass. IsFinite then stops positive infinity.
            if (!(value >= min) || !float.IsFinite(value)) problems.Add($"{what}: \"{field}\" must be at least {min}, not {value}");
        }
        void Above(float value, float min, string field)
        {
            // Like AtLeast, but the bound itself is refused: 0 passes AtLeast with a minimum of 0
            // and fails here.
            if (!(value > min) || !float.IsFinite(value)) problems.Add($"{what}: \"{field}\" must be more than {min}, not {value}");
        }

        int id = Need(e.Id, "id");
        // A null id does not match this pattern, so it is reported only once, as missing.
        if (e.Id is < 0) problems.Add($"{what}: id {id} is negative");
        string name = NeedText(e.Name, "name");
        // Measured after trimming, so 40 characters pass and 41 do not.
        if (name.Length > 40) problems.Add($"{what}: the name is longer than 40 characters");
        var cls = WeaponClass.Rifle;
        // Names must match in case, so "rifle" is refused. TryParse also accepts numbers, and
        // IsDefined turns away those that stand for no named value.
        if (e.Class is null) Missing("class");
        else if (!Enum.TryParse(e.Class, ignoreCase: false, out cls) || !Enum.IsDefined(cls)) problems.Add($"{what}: unknown class '{e.Class}'");
        string description = e.Description ?? "";
        // An empty description is allowed; only an absent one is a problem.
        if (e.Description is null) Missing("description");
        string model = NeedText(e.Model, "model");
        if (e.Model is not null && Array.IndexOf(ModelKinds, model) < 0) problems.Add($"{what}: unknown model '{model}'");
        string sound = NeedText(e.Sound, "sound");
        if (e.Sound is not null && Array.IndexOf(SoundKinds, sound) < 0) problems.Add($"{what}: unknown sound '{sound}'");
        var movement = PlayerWeapon.MovementType.Rifle;
        if (e.Movement is null) Missing("movement");
        else if (!Enum.TryParse(e.Movement, ignoreCase: false, out movement) || !Enum.IsDefined(movement)) problems.Add($"{what}: unknown movement '{e.Movement}'");

        int damage = Need(e.Damage, "damage");
        int clipSize = Need(e.ClipSize, "clipSize");
        int clips = Need(e.Clips, "clips");
        float range = Need(e.Range, "range");
        float impact = Need(e.ImpactForce, "impactForce");
        if (e.Damage is not null && (damage < 0 || damage > 10000)) problems.Add($"{what}: damage {damage} is outside 0 to 10000");
        if (e.ClipSize is not null && (clipSize < 0 || clipSize > 1000)) problems.Add($"{what}: clipSize {clipSize} is outside 0 to 1000");
        if (e.Clips is not null && (clips < 0 || clips > 1000)) problems.Add($"{what}: clips {clips} is outside 0 to 1000");
        if (e.Range is not null) Above(range, 0, "range");
        if (e.ImpactForce is not null) AtLeast(impact, 0, "impactForce");

        // CheckMode has already recorded why a mode is bad, and a null result does not match the
        // none test below, so a broken mode is not blamed twice.
        var first = e.FirstMode is null ? null : CheckMode(e.FirstMode, what + " first mode", problems);
        if (e.FirstMode is null) Missing("firstMode");
        else if (first is { Type: PlayerWeapon.WeaponType.none }) problems.Add($"{what}: the first mode cannot be none");
        var second = e.SecondMode is null ? null : CheckMode(e.SecondMode, what + " second mode", problems);
        // A second mode of type none means one mode only. It has still been through CheckMode, so
        // its firing and fireRate must be valid too.
        if (second is { Type: PlayerWeapon.WeaponType.none }) second = null;

        float spreadHip = Need(e.SpreadHip, "spreadHip");
        float spreadAim = Need(e.SpreadAim, "spreadAim");
        if (e.SpreadHip is not null) AtLeast(spreadHip, 0, "spreadHip");
        if (e.SpreadAim is not null) AtLeast(spreadAim, 0, "spreadAim");
        var recoilRotation = NeedVector(e.RecoilRotation, "recoilRotation");
        var recoilKickback = NeedVector(e.RecoilKickback, "recoilKickback");
        int aimFov = Need(e.AimFov, "aimFov");
        // Whole degrees, with both 1 and 179 allowed.
        if (e.AimFov is not null && aimFov is < 1 or > 179) problems.Add($"{what}: aimFov {aimFov} is outside 1 to 179 degrees");
        float aimSpeed = Need(e.AimSpeedModifier, "aimSpeedModifier");
        if (e.AimSpeedModifier is not null) Above(aimSpeed, 0, "aimSpeedModifier");
        var aimPosition = NeedVector(e.AimPosition, "aimPosition");
        var offset = NeedVector(e.WeaponOffset, "weaponOffset");

        int shots = Need(e.ShotsPerBurst, "shotsPerBurst");
        float burstTime = Need(e.BurstTime, "burstTime");
        int pellets = Need(e.PelletsPerShot, "pelletsPerShot");
        if (e.ShotsPerBurst is not null && shots is < 1 or > 20) problems.Add($"{what}: shotsPerBurst {shots} is outside 1 to 20");
        if (e.BurstTime is not null) AtLeast(burstTime, 0, "burstTime");
        if (e.PelletsPerShot is not null && pellets is < 1 or > 32) problems.Add($"{what}: pelletsPerShot {pellets} is outside 1 to 32");

        float draw = Need(e.DrawTime, "drawTime");
        float reload = Need(e.ReloadTime, "reloadTime");
        // A draw may take no time, but a reload must take some.
        if (e.DrawTime is not null) AtLeast(draw, 0, "drawTime");
        if (e.ReloadTime is not null) Above(reload, 0, "reloadTime");
        float switchTime = e.SwitchTime ?? 0;
        // The mode switch waits for its clip: a weapon with two modes needs one of some length.
        if (second is not null)
        {
            // Judged only when the second mode survived its own check; if it did not, the entry is
            // refused anyway.
            if (e.SwitchTime is null) problems.Add($"{what}: a weapon with a second mode needs \"switchTime\"");
            else Above(switchTime, 0, "switchTime");
        }

        ProjectileDefinition? projectile = null;
        // True if either mode is a launcher. A mode that is null compares as false.
        bool launcher = first?.Type == PlayerWeapon.WeaponType.launcher || second?.Type == PlayerWeapon.WeaponType.launcher;
        // A projectile on a weapon without a launcher mode is checked and kept as well.
        if (e.Projectile is not null) projectile = CheckProjectile(e.Projectile, what, problems);
        // Tests the entry and not the checked result, so a projectile with faults is not also
        // called missing.
        if (launcher && e.Projectile is null) problems.Add($"{what}: a launcher needs a \"projectile\"");
        // Gets the same problems list, so what it adds counts in the test below.
        var legacy = e.Legacy is null ? null : LegacyEntryReader.Check(e.Legacy, what, problems);

        // Compares with the count on entry and not with zero, because earlier weapons may already
        // have left problems in the list.
        if (problems.Count > before) return null;
        return new WeaponDefinition
        {
            Id = id, Name = name, Class = cls, Description = description, Model = model, Sound = sound, Movement = movement,
            Damage = damage, ClipSize = clipSize, Clips = clips, Range = range, ImpactForce = impact,
            FirstMode = first!, SecondMode = second,
            SpreadHip = spreadHip, SpreadAim = spreadAim, RecoilRotation = recoilRotation, RecoilKickback = recoilKickback,
            AimFov = aimFov, AimSpeedModifier = aimSpeed, AimPosition = aimPosition, WeaponOffset = offset,
            ShotsPerBurst = shots, BurstTime = burstTime, PelletsPerShot = pellets,
            DrawTime = draw, ReloadTime = reload, SwitchTime = switchTime, Projectile = projectile, Legacy = legacy,
        };
    }

    /// <summary>
    /// Accepts the type none, since what it means differs between the first and the second mode and
    /// Check decides that.
    /// </summary>
    private static WeaponModeDefinition? CheckMode(WeaponModeEntry m, string what, List<string> problems)
    {
        int before = problems.Count;
        var type = PlayerWeapon.WeaponType.none;
        var firing = PlayerWeapon.WeaponFiringType.semi;
        if (m.Type is null) problems.Add($"{what}: missing \"type\"");
        else if (!Enum.TryParse(m.Type, ignoreCase: false, out type) || !Enum.IsDefined(type)) problems.Add($"{what}: unknown type '{m.Type}'");
        if (m.Firing is null) problems.Add($"{what}: missing \"firing\"");
        else if (!Enum.TryParse(m.Firing, ignoreCase: false, out firing) || !Enum.IsDefined(firing)) problems.Add($"{what}: unknown firing '{m.Firing}'");
        // The number must be above zero and finite; the comparison is negated so that NaN is
        // caught too.
        if (m.FireRate is null) problems.Add($"{what}: missing \"fireRate\"");
        else if (!(m.FireRate > 0) || !float.IsFinite(m.FireRate.Value)) problems.Add($"{what}: \"fireRate\" must be more than 0 seconds");
        return problems.Count > before ? null : new WeaponModeDefinition(type, firing, m.FireRate!.Value);
    }

    private static ProjectileDefinition? CheckProjectile(ProjectileEntry p, string what, List<string> problems)
    {
        int before = problems.Count;
        // Changes only this method's copy of the label, so the caller's later messages keep
        // theirs.
        what += " projectile";
        if (string.IsNullOrWhiteSpace(p.Name)) problems.Add($"{what}: missing \"name\"");
        // The four numbers share one rule, present, finite and above 0, so they go through one
        // loop with their file names for the messages.
        foreach (var (value, field) in new[] { (p.Speed, "speed"), (p.LifeTime, "lifeTime"), (p.Radius, "radius"), (p.MaxDamage, "maxDamage") })
        {
            if (value is null) problems.Add($"{what}: missing \"{field}\"");
            else if (!(value > 0) || !float.IsFinite(value.Value)) problems.Add($"{what}: \"{field}\" must be more than 0");
        }
        if (p.UseGravity is null) problems.Add($"{what}: missing \"useGravity\"");
        // The values can be unwrapped here because each null among them has added a problem and
        // led to the null result.
        return problems.Count > before ? null
            : new ProjectileDefinition(p.Name!.Trim(), p.Speed!.Value, p.LifeTime!.Value, p.Radius!.Value, p.MaxDamage!.Value, p.UseGravity!.Value);
    }
}
