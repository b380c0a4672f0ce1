using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The hover seat of a static level: before the first frame its object stands level, facing north.</summary>
public class heli_static_movement : Component
{
    [Transient] public Transform? trans;

    protected override void Start()
    {
        trans = Transform;
        trans.Rotation = Quaternion.Identity;
    }
}
