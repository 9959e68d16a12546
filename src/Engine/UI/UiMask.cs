namespace Shooter.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its entity's children to its rect.</summary>
public sealed class UiMask : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<UiRect>() is null)
        {
            AddComponent<UiRect>();
        }
    }
}
