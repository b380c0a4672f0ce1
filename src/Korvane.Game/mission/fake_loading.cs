using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The preload scene's progress bar. On a fresh installation it fills over <c>timeToLoad</c>
/// seconds and then lets the background load in, so the first launch shows its bar in full. On
/// every later launch the bar follows the load itself and the menu comes in as soon as it is
/// ready: a returning player does not wait for a fixed bar.
/// Designer fields: timeToLoad (seconds, 5), buttonToLoad (the bar image), preloadingscene_script.
/// </summary>
public class fake_loading : Component
{
    public float timeToLoad = 5f;
    public Image? buttonToLoad;
    [Transient] public bool canRun = true;
    [Transient] public float originalTime;
    public preloadingscene? preloadingscene_script;

    protected override void OnEnable()
    {
        if (buttonToLoad != null)
        {
            if (buttonToLoad.FillMethod == FillMethod.None) buttonToLoad.FillMethod = FillMethod.Horizontal;
            buttonToLoad.FillAmount = 0f;
        }
        canRun = true;
        originalTime = timeToLoad;
        timeToLoad = 0f;
    }

    protected override void Update()
    {
        if (!canRun) return;
        var load = preloadingscene_script?.asyncOperation;
        if (load?.Error != null)
        {
            canRun = false;
            preloadingscene_script!.show_failure();
            return;
        }
        if (preloadingscene_script is { first_launch: false })
        {
            // A returning player: the bar shows the load, which goes in as soon as it is ready.
            float p = load == null ? 1f : Math.Clamp(load.Progress / SceneLoadOperation.ReadyProgress, 0f, 1f);
            if (buttonToLoad != null) buttonToLoad.FillAmount = p;
            if (load == null || load.IsDone) canRun = false;
            else load.AllowSceneActivation = true;
            return;
        }
        timeToLoad += Time.DeltaTime;
        if (buttonToLoad != null) buttonToLoad.FillAmount = originalTime > 0f ? timeToLoad / originalTime : 1f;
        if (timeToLoad > originalTime)
        {
            canRun = false;
            if (load != null) load.AllowSceneActivation = true;
        }
    }
}
