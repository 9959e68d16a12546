using System.Collections;
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.UI;

namespace Shooter.Game.Economy;

// The case-opening roulette: a strip of cells drawn from the case's drop table slides left under
// a fixed cursor, slows along a speed curve and stops; two seconds later the cell under the
// cursor is the prize. Strip and cursor are widgets of one parent sharing one anchor, so their
// x positions are comparable; cells sit centred on the strip, one pitch apart.
public sealed class OpenCase : Component
{
    private static readonly WorldSlot<OpenCase> s_instance = new();

    public static OpenCase? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public const float SettleSeconds = 2f;

    internal static OpenCase? In(World world) => s_instance.Get(world);

    public Transform? rulteka;
    public Transform? cursor;
    public float countCells = 40;
    public string templateCell = "";
    // Speed in strip units per second over the remaining-distance fraction.
    public Curve speedOnDistance = new(new CurveKey(0f, 0f), new CurveKey(1f, 1000f));
    public bool isOpening;
    public float cellSpacing = 6f;
    public SoundSource? audioSource;
    public SoundClip? tickClip;
    public SoundClip? prizeClip;
    // Names the cell under the cursor once the strip stops.
    public UiText? prizeText;
    // Names the case being opened.
    public UiText? titleText;

    private Vector2 defaultPosRuletka;
    private float maxDistance;
    private int nowCaseIDSloat;
    private float randForce;

    private bool _settling;
    // The strip's x in the motion; the drawn x runs ahead of it between physics steps.
    private float _stripX;
    private float _speed;
    private int _lastTickCell = int.MinValue;
    private float _pitch = 1f;
    private int _cells;

    // The catalogue id of the owned case being opened until its prize is paid, else null.
    public int? CaseInFlight { get; private set; }

    // Spinning or settling: a further opening now would be spent for nothing.
    public bool IsBusy => isOpening || _settling;

    public int SlotBeingOpened => nowCaseIDSloat;

    private UiRect Strip => rulteka?.Entity.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{this}: the strip has no rect.");

    private float CursorX => cursor?.Entity.GetComponent<UiRect>()?.Position.X ?? 0f;

    protected override void OnCreate()
    {
        instance = this;
        defaultPosRuletka = Strip.Position;
        _stripX = defaultPosRuletka.X;
    }

    protected override void OnDestroy()
    {
        // A menu torn down mid-spin still pays the prize of the case it spent; its cells go with it.
        if (IsBusy)
        {
            StopAtEnd();
            PayPrize();
        }
        if (s_instance.Get(World) == this) s_instance.Set(World, null);
    }

    public void StartOpen(int idSlot)
    {
        var inventory = Inventory.instance ?? throw new InvalidOperationException("StartOpen: there is no inventory.");
        if (idSlot < 0 || idSlot >= inventory.casesInInventory.Count)
            throw new ArgumentOutOfRangeException(nameof(idSlot), idSlot, $"StartOpen: {inventory.casesInInventory.Count} cases are owned.");
        if (IsBusy)
        {
            Log.Info($"A case is already being opened; case slot {idSlot} stays closed.");
            return;
        }
        nowCaseIDSloat = idSlot;
        int id = inventory.casesInInventory[idSlot].id;
        inventory.RemoveCase(idSlot);
        CaseInFlight = id;
        StartOpenWithId(id);
    }

    public void StartOpenWithId(int idCase)
    {
        if (IsBusy)
        {
            Log.Info($"A case is already being opened; case {idCase} is not shown.");
            return;
        }
        isOpening = true;
        Strip.Position = defaultPosRuletka;
        _stripX = defaultPosRuletka.X;
        _speed = 0f;
        if (prizeText is not null) prizeText.Text = "";
        CreateCells(idCase);
        if (titleText is not null) titleText.Text = "OPENING " + Inventory.instance!.cases[idCase].name.ToUpperInvariant();
        SetActiveMenu(true);
        Log.Info($"Roulette spinning for case {idCase}.");
        randForce = Random.Range(0f, 0.2f);
        _lastTickCell = int.MinValue;
    }

    internal void CreateCells(int idCase)
    {
        var inventory = Inventory.instance!;
        var theCase = inventory.cases[idCase];
        _cells = 0;
        if (!(countCells > 0)) return;
        var template = World.Templates.Get(templateCell);
        if (template is null) return;
        int count = (int)MathF.Ceiling(countCells);
        for (int i = 0; i < count; i++)
        {
            int draw = Random.Range(0, 100);
            int pick = PickIndex(theCase.skins, draw);
            var entry = theCase.skins[pick];
            var skin = inventory.skins[entry.skinID];
            var cell = template.Create(rulteka!.Entity);
            cell.Name = "Cell" + i;
            var item = cell.GetComponent<ItemVisualize>() ?? cell.AddComponent<ItemVisualize>();
            if (item.nameItem is not null) item.nameItem.Text = skin.name;
            if (item.sprite is not null) item.sprite.Sprite = skin.icon;
            item.id = entry.skinID;
            if (item.rarityBand is not null) item.rarityBand.Color = Rarity.ColorFor(Rarity.Share(theCase.skins, pick));
            Place(cell, i, count);
        }
        _cells = count;
    }

    // The first entry whose threshold reaches the draw; the first entry when none does.
    public static ChanceCaseItem Pick(ChanceCaseItem[] table, int draw) => table[PickIndex(table, draw)];

    public static int PickIndex(ChanceCaseItem[] table, int draw)
    {
        if (table.Length == 0) throw new InvalidOperationException("A case's drop table must hold at least one entry.");
        for (int i = 0; i < table.Length; i++)
            if (table[i].chance >= draw) return i;
        return 0;
    }

    // Cells are centred on the strip's origin, so the strip starts with cells under the cursor.
    private void Place(Entity cell, int index, int count)
    {
        var rect = cell.GetComponent<UiRect>() ?? cell.AddComponent<UiRect>();
        _pitch = rect.Size.X + cellSpacing;
        rect.Place(Anchors.Center, new Vector2((index - (count - 1) / 2f) * _pitch, 0f), rect.Size);
    }

    public void SetActiveMenu(bool active)
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Entity.SetActive(active);
        if (GetComponent<UiImage>() is { } image) image.Enabled = active;
    }

    protected override void OnPhysicsStep()
    {
        if (!isOpening) return;
        var strip = Strip;
        float d = _stripX - CursorX;
        if (maxDistance == 0) maxDistance = d;
        float speed = speedOnDistance.Evaluate(randForce + d / maxDistance);
        _stripX -= speed * Time.DeltaTime;
        _speed = speed;
        strip.Position = new Vector2(_stripX, strip.Position.Y);
        Tick(_stripX);
        if (speed <= speedOnDistance.Keys[0].Value) StartRoutine(SelectCell());
    }

    // Drawn every frame: the motion's position carried on at its speed since the last physics
    // step, so the strip glides at the frame rate rather than in 50 Hz jumps.
    protected override void OnAfterAnimation()
    {
        if (!isOpening) return;
        float since = Math.Clamp((float)(Time.TimeAsDouble - Time.FixedTimeAsDouble), 0f, Time.FixedDeltaTime);
        var strip = Strip;
        strip.Position = new Vector2(_stripX - _speed * since, strip.Position.Y);
    }

    private IEnumerator SelectCell()
    {
        isOpening = false;
        _settling = true;
        var stoppedOn = CellUnderCursor();
        if (prizeText is not null) prizeText.Text = stoppedOn?.nameItem?.Text ?? "";
        Log.Info(stoppedOn is null ? "Roulette stopped between cells." : $"Roulette stopped on skin {stoppedOn.id}.");
        yield return new WaitSeconds(SettleSeconds);
        Grant();
    }

    // Ends a spin at once where it would have stopped and pays its prize; nothing when idle.
    public void FinishNow()
    {
        if (!IsBusy) return;
        StopAtEnd();
        StopAllRoutines();
        Grant();
    }

    // Puts a moving strip where its motion ends: randForce of the start distance past the cursor.
    private void StopAtEnd()
    {
        if (!isOpening || rulteka is null) return;
        var strip = Strip;
        if (maxDistance == 0) maxDistance = _stripX - CursorX;
        _stripX = CursorX - randForce * maxDistance;
        strip.Position = new Vector2(_stripX, strip.Position.Y);
        isOpening = false;
    }

    private void Grant()
    {
        PayPrize();
        if (rulteka is not null)
        {
            for (int i = rulteka.ChildCount - 1; i >= 0; i--)
            {
                var cell = rulteka.GetChild(i).Entity;
                cell.SetActive(false);
                cell.Destroy();
            }
        }
        _cells = 0;
        SetActiveMenu(false);
    }

    private void PayPrize()
    {
        var prize = CellUnderCursor();
        var inventory = Inventory.instance;
        if (prize is not null && inventory is not null && inventory.IsSkin(prize.id))
        {
            bool owned = inventory.skinsInInventory.ContainsKey(prize.id);
            inventory.AddSkin(prize.id);
            Log.Info(owned ? $"Case prize: {inventory.skins[prize.id].name} (skin {prize.id}), already owned."
                           : $"Case prize: {inventory.skins[prize.id].name} (skin {prize.id}).");
            if (audioSource is not null && prizeClip is not null) audioSource.PlayOneShot(prizeClip);
        }
        else
        {
            Log.Info("Case prize: none (the cursor is between cells).");
        }
        _settling = false;
        CaseInFlight = null;
    }

    // The cell whose rect spans the cursor's x, or null for a gap.
    public ItemVisualize? CellUnderCursor()
    {
        if (rulteka is null) return null;
        float local = CursorX - _stripX;
        for (int i = 0; i < rulteka.ChildCount; i++)
        {
            var cell = rulteka.GetChild(i).Entity;
            if (!cell.ActiveSelf || cell.GetComponent<ItemVisualize>() is not { } item || cell.GetComponent<UiRect>() is not { } rect) continue;
            float half = rect.Size.X / 2f;
            if (local >= rect.Position.X - half && local <= rect.Position.X + half) return item;
        }
        return null;
    }

    private void Tick(float stripX)
    {
        if (_cells == 0 || audioSource is null || tickClip is null) return;
        int index = (int)MathF.Floor((CursorX - stripX) / _pitch + _cells / 2f);
        if (index == _lastTickCell) return;
        _lastTickCell = index;
        audioSource.PlayOneShot(tickClip, 0.6f);
    }
}
