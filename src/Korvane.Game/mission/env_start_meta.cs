using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission's sky, light and fog, chosen once before the first frame from a list of looks
/// (a sky and a colour each, same indexing). <c>start_effects_type</c>: 0 a random look;
/// 1 the look fixed per level in <c>public_seq_array</c> up to level <c>random_after_no</c>,
/// random after, and the sun tinted with the look's colour; 2 the fixed look where one is given
/// (−1 for random). With <c>fog_value</c> 0 the fog takes the look's colour and a density drawn
/// between <c>fog_intial_value</c> and <c>fog_final_value</c>. A level whose environment carries an
/// <see cref="env_own_look"/> has that one look in place of the list: the same rule applies it
/// (its sky, ambient and sun; its fog colour; the density from the range).
/// </summary>
public class env_start_meta : Component
{
    public SkyMaterial?[] skyboxes = [];
    public Color[] ambient_color = [];
    public int[] public_seq_array = [];
    public int[] seq_array = [];
    public int random_after_no;
    public int start_effects_type;
    public float fog_intial_value = 0.002f;
    public float fog_final_value = 0.003f;
    public int fog_value;
    public Light? dir_light;

    /// <summary>The look chosen at start (−1 before).</summary>
    [Transient] public int look_index = -1;

    /// <summary>The level's own look, when its environment has one.</summary>
    [Transient] public env_own_look? own_look;

    protected override void Start()
    {
        own_look = FindWithTag(Tags.env)?.GetComponent<env_own_look>();
        int level_no = GameManager.level_no;
        int v = Random.Range(0, skyboxes.Length);
        switch (start_effects_type)
        {
            case 2:
                if (level_no >= 0 && level_no < public_seq_array.Length && public_seq_array[level_no] != -1)
                    v = public_seq_array[level_no];
                look_index = v;
                apply_sky_and_ambient(v);
                if (fog_value == 0)
                {
                    fog_colour(v);
                    RenderSettings.Of(World).FogDensity = Random.Range(fog_intial_value, fog_final_value);
                }
                return;
            case 1:
                if (level_no >= 0 && level_no <= random_after_no && level_no < public_seq_array.Length)
                    v = public_seq_array[level_no];
                look_index = v;
                apply_sky_and_ambient(v);
                if (own_look == null && dir_light != null && has_colour(v)) dir_light.Color = ambient_color[v];
                fog_tail(v);
                return;
            case 0:
                look_index = v;
                apply_sky_and_ambient(v);
                fog_tail(v);
                return;
        }
    }

    bool has_colour(int v) => v >= 0 && v < ambient_color.Length;

    // A look index the lists do not reach leaves that part of the look as the scene set it.
    void apply_sky_and_ambient(int v)
    {
        if (own_look != null)
        {
            own_look.apply_sky_ambient_and_sun(RenderSettings.Of(World), dir_light);
            return;
        }
        if (v < 0 || v >= skyboxes.Length || !has_colour(v))
            GameLog.Info("look " + v + " is beyond the skies or colours of this scene; keeping the scene's own");
        var s = RenderSettings.Of(World);
        if (v >= 0 && v < skyboxes.Length && skyboxes[v] != null) s.Sky = skyboxes[v];
        if (has_colour(v)) s.AmbientColor = ambient_color[v];
    }

    void fog_tail(int v)
    {
        if (fog_value != 0) return;
        var s = RenderSettings.Of(World);
        fog_colour(v);
        s.FogDensity = Random.Range(fog_intial_value, fog_final_value);
        var env = FindWithTag(Tags.env)?.GetComponent<array_start_pos>();
        if (env != null && env.should_not_fog) s.FogDensity = fog_intial_value;
    }

    void fog_colour(int v)
    {
        var s = RenderSettings.Of(World);
        if (own_look != null) s.FogColor = own_look.FogColor;
        else if (has_colour(v)) s.FogColor = ambient_color[v];
    }

    /// <summary>A new fog density in the same range.</summary>
    public void fog_settings()
    {
        if (fog_value == 0) RenderSettings.Of(World).FogDensity = Random.Range(fog_intial_value, fog_final_value);
    }
}
