/*
 * Builds the demo's canvas in code: a HUD with timer, crosshair, kill feed, health bar and hint,
 * and, when asked for in full, a panel of interactive widgets on the left. The scenes in
 * DemoScenes call Build after the yard is built. Two components on the canvas entity keep the HUD
 * moving: DemoClock rewrites the timer and DemoFeed adds or recycles feed lines. Build hands each
 * its widget through a public field, and from then on they work from Time alone, with no match
 * behind them.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.App.Demo;

/// <summary>An interface screen with every widget kind, over the yard.</summary>
internal static class DemoWidgets
{
    public static void Build(World world, bool full)
    {
        var canvas = Ui.Canvas(world, "Demo Canvas");
        var root = canvas.Entity;

        var timer = Ui.Text(root, "04:59", 50, TextAlign.UpperCenter, name: "Timer");
        timer.Shadow = true;
        timer.Rect.Place(Anchors.Top, new Vector2(0f, 12f), new Vector2(300f, 70f));
        // DemoClock uses Timer without a null check, so it has to be assigned here, before the
        // component's first update.
        root.AddComponent<DemoClock>().Timer = timer;

        var crosshair = Ui.Image(root, new Color(0.2f, 1f, 0.3f), new Sprite(Crosshair()), "Crosshair");
        crosshair.PointerHit = false;
        crosshair.Rect.Place(Anchors.Center, Vector2.Zero, new Vector2(30f, 30f));

        var feed = Ui.List(root, 2f, "Kill Feed");
        feed.Rect.Place(Anchors.TopRight, new Vector2(-16f, 16f), new Vector2(380f, 0f));
        root.AddComponent<DemoFeed>().Feed = feed;

        var health = Ui.Image(root, new Color(0f, 0f, 0f, 0.5f), name: "Health Back");
        health.PointerHit = false;
        health.Rect.Place(Anchors.BottomLeft, new Vector2(20f, -20f), new Vector2(260f, 22f));
        var fill = Ui.Image(health.Entity, new Color(0.3f, 0.85f, 0.35f, 0.9f), name: "Health Fill");
        fill.Rect.Stretch(3f);
        // The fill and the "HP 72" text below are set separately, so change both together.
        fill.FillAmount = 0.72f;
        fill.PointerHit = false;
        var healthText = Ui.Text(health.Entity, "HP 72", 16, TextAlign.MiddleCenter);
        healthText.Rect.Stretch();

        var hint = Ui.Text(root, "WASD move · right mouse or L to look · <color=#FFC040>--demo widgets</color> shows every widget",
            15, TextAlign.LowerRight, Ui.HintColor, "Hint");
        hint.Shadow = true;
        hint.Rect.Place(Anchors.BottomRight, new Vector2(-16f, -12f), new Vector2(700f, 24f));
        if (!full)
        {
            return;
        }

        var panel = Ui.Panel(root);
        panel.Rect.Place(Anchors.Left, new Vector2(24f, 0f), new Vector2(430f, 560f));
        // Row captures y and moves it on, so the order of the Row calls is the order down the
        // panel. The title starts at 18 and is 40 high, so the next row starts at 18 + 40 + 10 =
        // 68, and the one after its 48 at 126.
        var y = 18f;
        UiRect Row(Component widget, float height)
        {
            // Reuses the rect a widget already has and adds one only when it has none.
            var rect = widget.GetComponent<UiRect>() ?? widget.AddComponent<UiRect>();
            rect.Place(Anchors.TopLeft, new Vector2(20f, y), new Vector2(390f, height));
            y += height + 10f;
            return rect;
        }

        Row(Ui.Text(panel.Entity, "Widgets", 30, TextAlign.UpperLeft), 40f);
        Row(Ui.Text(panel.Entity, "<color=green>Connected</color> to <color=#FFC040>Lobby</color>, <color=red>1 warning</color> <color=blue>unclosed <color=red>tag", 17), 48f);
        Row(Ui.Text(panel.Entity, "Player name", 16, color: Ui.HintColor), 20f);
        var name = Ui.TextField(panel.Entity, "Type a name");
        Row(name, 40f);
        name.CharacterLimit = 16;
        name.Text = "Ann_the_Brave";
        name.Activate();
        Row(Ui.Text(panel.Entity, "Game type", 16, color: Ui.HintColor), 20f);
        var mode = Ui.Dropdown(panel.Entity, ["Deathmatch", "Team Deathmatch", "Gun Game", "Test"]);
        Row(mode, 40f);
        mode.Value = 1;
        // The starting text is written by hand to match the slider's initial 2.5; the handler
        // below rewrites it only when the slider reports a change.
        var sensitivityLabel = Ui.Text(panel.Entity, "Sensitivity 2.5", 16, color: Ui.HintColor);
        Row(sensitivityLabel, 20f);
        var slider = Ui.Slider(panel.Entity, 0.1f, 10f, 2.5f);
        Row(slider, 26f);
        slider.OnValueChanged += v => sensitivityLabel.Text = $"Sensitivity {v:0.0}";
        var buttons = Ui.Group(panel.Entity, "Buttons");
        Row(buttons, 44f);
        var create = Ui.Button(buttons.Entity, "Create", () => world.Log.Info("demo: create pressed"));
        // Three buttons of 122 take 366 of the row's 390, and the left, middle and right anchors
        // split the other 24 into two gaps of 12.
        create.Rect.Place(Anchors.TopLeft, Vector2.Zero, new Vector2(122f, 44f));
        create.Image!.Color = new Color(0.18f, 0.55f, 0.3f);
        var join = Ui.Button(buttons.Entity, "Join", null);
        join.Rect.Place(Anchors.Top, Vector2.Zero, new Vector2(122f, 44f));
        join.Interactable = false;
        var quit = Ui.Button(buttons.Entity, "Quit", () => world.Host.Quit());
        quit.Rect.Place(Anchors.TopRight, Vector2.Zero, new Vector2(122f, 44f));
        quit.Image!.Color = new Color(0.6f, 0.2f, 0.2f);
        Row(Ui.Text(panel.Entity, "Servers", 16, color: Ui.HintColor), 20f);
        var servers = Ui.ScrollList(panel.Entity, 3f, new Color(0f, 0f, 0f, 0.25f), "Server List");
        // Five rows of 30 need at least 150, more than the 99 shown, so the list has something to
        // scroll.
        Row(servers, 99f);
        foreach (var (room, players) in new[]
        {
            ("Ann's room", "3/10"), ("Night shift", "7/8"), ("Rockets only", "1/16"), ("Dunes all day", "12/16"), ("Quiet yard", "0/4"),
        })
        {
            var row = Ui.Button(servers.List!.Entity, $"{room}   {players}", null, 16);
            row.Rect.Size = new Vector2(0f, 30f);
            row.Label!.Align = TextAlign.MiddleLeft;
        }
    }

    /// <summary>
    /// Draws four bars, 2 thick and 10 long, in from the edges of a 30 by 30 texture, leaving the
    /// middle (10 to 19 both ways) clear.
    /// </summary>
    private static Texture Crosshair()
    {
        var texture = new Texture(30, 30) { Name = "crosshair" };
        // Box writes only its own pixels, so the rest must be made transparent first.
        texture.Fill(Color.Clear);
        void Box(int x0, int y0, int w, int h)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                for (var y = y0; y < y0 + h; y++)
                {
                    texture.SetPixel(x, y, Color.White);
                }
            }
        }
        Box(14, 20, 2, 10);
        Box(20, 14, 10, 2);
        Box(14, 0, 2, 10);
        Box(0, 14, 10, 2);
        texture.Apply();
        return texture;
    }
}

/// <summary>Counts the demo's match clock down.</summary>
internal sealed class DemoClock : Component
{
    public UiText? Timer;
    /// <summary>
    /// The time left is never negative, so -1 makes the first update write the text.
    /// </summary>
    private int _shown = -1;

    protected override void OnUpdate()
    {
        // Drops the fraction and stops at zero: 0.5 s in, 298.5 gives 298, shown as 04:58.
        var left = (int)Math.Max(0f, 299f - Time.Time);
        if (left != _shown)
        {
            _shown = left;
            // Into the text's own buffer: the clock makes no garbage once a second.
            var text = new CharWriter(stackalloc char[24]);
            text.Add(left / 60, minDigits: 2);
            text.Add(':');
            text.Add(left % 60, minDigits: 2);
            Timer!.SetText(text.Written);
        }
    }
}

/// <summary>Adds a kill-feed line now and then; the list grows to five lines, then the oldest comes back as the newest.</summary>
internal sealed class DemoFeed : Component
{
    private static readonly string[] Lines =
    [
        "<color=red>Bob</color> [Rifle] <color=#4090FF>Ann</color>",
        "<color=#4090FF>Ann</color> [Shotgun] <color=red>Carl</color>",
        "<color=green>Dora joined the match</color>",
        "<color=red>Carl</color> [Falling] <color=red>Carl</color>",
    ];

    public UiList? Feed;
    private float _next;
    private int _count;

    protected override void OnUpdate()
    {
        if (Time.Time < _next || Feed is null)
        {
            return;
        }
        // Uses the count before it goes up, so the first four lines come quickly, 0.05 s or a
        // frame apart, and later ones at least 1.5 s apart.
        _next = Time.Time + (_count < 3 ? 0.05f : 1.5f);
        var text = Lines[_count++ % Lines.Length];
        // Once the list is full the oldest line becomes the newest: the demo's frames make no garbage.
        if (Feed.Transform.ChildCount >= 5 && Feed.Transform.GetChild(0).Entity.GetComponent<UiText>() is { } oldest)
        {
            oldest.Text = text;
            // New lines go in at the end and recycled ones move there, so child 0 stays the
            // oldest.
            oldest.Transform.SetAsLastSibling();
            return;
        }
        var line = Ui.Text(Feed.Entity, text, 17, TextAlign.MiddleRight, name: "Feed Line");
        line.Shadow = true;
        line.Rect.Size = new Vector2(0f, 24f);
    }
}
