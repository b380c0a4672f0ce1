using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// Gives each soldier model one of several uniforms: once before the first frame, unless
/// <c>not_random</c>, a uniform drawn from <c>textures</c> (the figure is built from primitives, so
/// a uniform is a colour); "change_tex" with n puts on entry n. An entry the list does not have is
/// refused with a log line and the uniform stays.
/// Designer fields: not_random, textures.
/// </summary>
public class change_textures : Component
{
    public bool not_random;
    public Color[] textures = [];

    protected override void Start()
    {
        if (not_random || textures.Length == 0) return;
        put_on(Random.Range(0, textures.Length));
    }

    public void change_tex(int n)
    {
        if ((uint)n >= (uint)textures.Length)
        {
            GameLog.Info("change_textures on '" + Name + "': no texture " + n + " among " + textures.Length);
            return;
        }
        put_on(n);
    }

    void put_on(int n)
    {
        var figure = GetComponent<HumanFigure>() ?? GetComponentInChildren<HumanFigure>(true);
        figure?.SetUniformColor(textures[n]);
    }
}
