using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Launch of the kill-cam bullet: the barrel it leaves and the muzzle flash are left behind in
/// the world, the flash goes after 1 s and the barrel after 0.5 s, and the flight starts.
/// Designer fields: barrel_obj, muzzle, start, end, speed (the approach move, which the launch skips).
/// </summary>
public class golden_bullet_starter : Component
{
    public GameObject? barrel_obj;
    public Transform? start, end;
    public GameObject? muzzle;
    public float speed = 20f;
    [Transient] public bool reached;

    protected override void OnEnable() => SendMessage(Messages.play_fire_sound, SendOptions.DontRequireReceiver);

    protected override void Start()
    {
        barrel_obj?.Transform.SetParent(null, true);
        muzzle?.Transform.SetParent(null, true);
        reached = true;
        launch();
    }

    protected override void Update()
    {
        if (reached || start == null || end == null) return;
        Transform.Position = MathX.MoveTowards(Transform.Position, end.Position, speed * Time.DeltaTime);
        if (Transform.Position == end.Position) { reached = true; launch(); }
    }

    void launch()
    {
        if (muzzle != null) { muzzle.SetActive(true); Destroy(muzzle, 1f); }
        SendMessage(Messages.start_moving, SendOptions.DontRequireReceiver);
        if (barrel_obj != null) Destroy(barrel_obj, 0.5f);
        SendMessage(Messages.play_moving_sound, SendOptions.DontRequireReceiver);
    }
}
