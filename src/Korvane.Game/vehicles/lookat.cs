using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Before the first frame, turns to face the object tagged "look".</summary>
public class lookat : Component
{
    public GameObject? look;

    protected override void Start()
    {
        look = FindWithTag(Tags.look);
        if (look != null && look.Transform.Position != Transform.Position) Transform.LookAt(look.Transform);
    }
}
