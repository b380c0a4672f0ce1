using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Turns the scene's sky slowly: before the first frame it draws a speed in [−3.5, 3.5] degrees per second.</summary>
public class sky_box_rotation : Component
{
    [Transient] public SkyMaterial? skybox;
    public float speed;

    protected override void Start()
    {
        skybox = RenderSettings.Of(World).Sky;
        speed = Random.Range(-3.5f, 3.5f);
    }

    protected override void Update()
    {
        if (skybox != null) skybox.Rotation = Time.Time * speed;
    }
}
