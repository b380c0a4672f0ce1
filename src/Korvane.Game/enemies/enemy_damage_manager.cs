using Korvane.Engine;

namespace Korvane.Game;

/// <summary>A bare health holder for scene objects that are destroyed after enough damage. Designer field: total_health.</summary>
public class enemy_damage_manager : Component
{
    public float total_health = 100f;

    public void damage_is(float d)
    {
        total_health -= d;
        manipulate_health_issues();
    }

    public void manipulate_health_issues()
    {
        if (total_health <= 0f) Destroy(GameObject);
    }
}
