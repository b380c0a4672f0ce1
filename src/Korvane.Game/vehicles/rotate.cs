using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Spins its object about one of its own axes, every frame. <c>rotate_along</c> "y" turns
/// <c>speed</c> degrees per frame; "x", "z", "-x", "-z" turn <c>speed</c> degrees per second (the
/// minus forms the other way). Any other value logs a line naming the object once and spins
/// nothing. The gun drives <c>speed</c> for a machine gun's barrel.
/// Designer fields: rotate_along, speed.
/// </summary>
public class rotate : Component
{
    public string rotate_along = "y";
    public float speed = 10f;

    string? reported;

    protected override void Update()
    {
        switch (rotate_along)
        {
            case "y": Transform.Rotate(new Vector3(0f, speed, 0f)); return;
            case "x": Transform.Rotate(new Vector3(speed * Time.DeltaTime, 0f, 0f)); return;
            case "-x": Transform.Rotate(new Vector3(-speed * Time.DeltaTime, 0f, 0f)); return;
            case "z": Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime)); return;
            case "-z": Transform.Rotate(new Vector3(0f, 0f, -speed * Time.DeltaTime)); return;
        }
        // Once per value, not every frame: the object is named so the designer can find it.
        if (reported == rotate_along) return;
        reported = rotate_along;
        GameLog.Info("please! check your cordinate for rotating for " + Name);
    }
}
