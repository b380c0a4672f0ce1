using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Turns the placed level's untagged solids into cover: once before the first frame, every
/// object in the hierarchy of the object tagged "env" (the root and inactive objects included)
/// that has a box collider and no tag is tagged "blocker", so shots and rockets stop on it.
/// Tagged objects keep their tag; objects with only other collider shapes stay untagged. The
/// level's <see cref="AutoTag"/>s apply first, so their tags are not overwritten.
/// </summary>
public class AutoBlockerTag : Component
{
    protected override void Start()
    {
        var env = FindWithTag(Tags.env);
        if (env == null)
        {
            GameLog.Info("Level Not Found");
            return;
        }
        foreach (var tagger in env.GetComponentsInChildren<AutoTag>(true)) tagger.apply();
        // The engine has no mesh collider: model-shaped cover carries a box, which this tags.
        AutoTag.tag_untagged(env.GetComponentsInChildren<BoxCollider>(true), Tags.blocker);
    }
}
