using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A rifleman's health bar over its head. "change_health" with the health left scales the
/// foreground to that share of 100 and slides it so the bar shrinks toward its left end (the
/// bar is 3 units long in its own space). Designer fields: fg_object (the foreground).
/// </summary>
public class health_bar_controller : Component
{
    [Transient] public MeshRenderer? fg_image_bar;
    public GameObject? fg_object;

    protected override void Awake() => fg_image_bar = GetComponent<MeshRenderer>();

    public void change_health(int h)
    {
        if (fg_object == null) return;
        float f = Math.Clamp(h / 100f, 0f, 1f);
        fg_object.Transform.LocalScale = new Vector3(f, 1f, 1f);
        fg_object.Transform.LocalPosition = new Vector3(-1.5f * (1f - f), 0f, 0f);
    }
}
