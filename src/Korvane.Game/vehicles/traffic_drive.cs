using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane.Game;

/// <summary>
/// Moves a traffic car straight on to the point its steering component aims it at, at that
/// component's speed, stopping on the point (so the arrival check always sees it).
/// </summary>
public class traffic_drive : Component
{
    [Transient] moving_car_script? car;

    protected override void Start() => car = GetComponent<moving_car_script>();

    protected override void Update()
    {
        if (car == null || car.stop_for_seconds || car.target_transform == null) return;
        Transform.Position = MathX.MoveTowards(Transform.Position, car.target_transform.Position, car.speed * Time.DeltaTime);
    }
}
