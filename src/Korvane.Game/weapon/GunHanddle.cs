using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The gun holder on the player rig. Guns[k] is weapon k (weapons are numbered from 1; an
/// empty entry 0 is no weapon). At start it selects the saved weapon; a number that selects
/// no gun falls back to weapon 1, so the player is never left unarmed. The input controller
/// reaches the current gun through it.
/// Designer fields: FPScamera (the view camera), Guns (empty: every Gun below, in order).
/// </summary>
public class GunHanddle : Component
{
    public Camera? FPScamera;
    public Gun?[] Guns = [];
    [Transient] public int GunIndex;
    [Transient] public Gun? CurrentGun;
    [Transient] public int temp;
    public bool once_sniper = true, once_rpg = true;

    protected override void Start()
    {
        if (Guns.Length == 0) Guns = GetComponentsInChildren<Gun>(true);
        foreach (var g in Guns)
        {
            if (g == null || FPScamera == null) continue;
            g.NormalCamera = FPScamera;
            g.fovTemp = FPScamera.FieldOfView;
        }
        select_gun(game_data.Instance.get_selected_weapon());
    }

    bool selects_gun(int n) => n >= 0 && n < Guns.Length && Guns[n] != null;

    public void select_gun(int n)
    {
        if (!selects_gun(n))
        {
            int fallback = selects_gun(1) ? 1 : Array.FindIndex(Guns, g => g != null);
            if (fallback >= 0) GameLog.Info("weapon " + n + " has no gun here; weapon " + fallback + " is used");
            if (fallback >= 0) n = fallback;
        }
        temp = n;
        game_data.Instance.set_selected_weapon(n);
        game_data.Instance.setvalues();
        if (FPScamera != null && !FPScamera.Enabled) return;
        foreach (var g in Guns) g?.SetActive(false);
        if (selects_gun(n))
        {
            GunIndex = n;
            CurrentGun = Guns[n];
            CurrentGun!.SetActive(true);
        }
    }

    public void next_gun() => select_gun(temp + 1 < Guns.Length ? temp + 1 : 0);

    public void hold_breath(int v)
    {
        if (CurrentGun?.FPSmotor != null) CurrentGun.FPSmotor.Holdbreath(v);
    }

    public void hide(bool show)
    {
        if (CurrentGun != null) CurrentGun.GameObject.SetActive(show);
    }

    /// <summary>The enemy close-up hides the gun; the scope comes down first so the view is not left zoomed.</summary>
    public void hide_gun()
    {
        if (CurrentGun != null) CurrentGun.leave_scope();
        Gun.Zooming = false;
        if (CurrentGun != null) CurrentGun.GameObject.SetActive(false);
    }

    public void Shoot() => CurrentGun?.Shoot();
    public void Zoom() => CurrentGun?.Zoom();
    public void Reload() => CurrentGun?.Reload();
    public void ZoomDelta(int plus) => CurrentGun?.ZoomDelta(plus);
}
