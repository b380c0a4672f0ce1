using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Before the first frame, takes the world rotation of the object tagged "lookingpos".</summary>
public class heli_to_look : Component
{
    public GameObject? start_pos;

    protected override void Start()
    {
        start_pos = FindWithTag(Tags.lookingpos);
        if (start_pos != null) Transform.Rotation = start_pos.Transform.Rotation;
    }
}
