using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Hidden at creation, shown again 0.03 s after the first frame; it leaves its parent unless it is a boat's.</summary>
public class enable_after : Component
{
    public bool is_boat;
    public MeshRenderer? mesh;

    protected override void Awake()
    {
        mesh ??= GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Visible = false;
    }

    protected override void Start()
    {
        if (!is_boat) Transform.SetParent(null, true);
        Invoke(nameof(show), 0.03f);
    }

    public void show()
    {
        if (mesh != null) mesh.Visible = true;
    }

    public void destroy() { }
}
