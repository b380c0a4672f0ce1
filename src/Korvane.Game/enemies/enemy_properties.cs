using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Keeps the spawn id an object was given, so a spawned object always has a receiver for "my_spawn_id".</summary>
public class enemy_properties : Component
{
    [Transient] public int my_id = -1;

    public void my_spawn_id(int id) => my_id = id;
}
