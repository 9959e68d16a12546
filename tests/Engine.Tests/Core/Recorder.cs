/*
 * Gives lifecycle tests one component whose hooks leave a readable trace, with a callback for
 * acting in the middle of a frame.
 */
namespace Shooter.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle hook into a shared journal as "name:Hook".</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnUpdateAction;

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");
    protected override void OnDisable() => Note("Disable");
    protected override void OnStart() => Note("Start");
    protected override void OnUpdate()
    {
        Note("Update");
        // Runs after the note, so "Update" is in the journal even when the action throws, and
        // entries the action causes come later.
        OnUpdateAction?.Invoke(this);
    }
    protected override void OnPhysicsStep() => Note("Physics");
    protected override void OnAfterAnimation() => Note("After");
    protected override void OnDestroy() => Note("Destroy");
}
