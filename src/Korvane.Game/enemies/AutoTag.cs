using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Gives <see cref="tagToAssign"/> to every untagged object with a collider of any shape under
/// <see cref="parentOfChildrenToGetAssigned"/> (its own object when unset), the root included and
/// inactive objects too, once before the first frame. Tagged objects keep their tag.
/// Designer fields: tagToAssign (one of the game's tags), parentOfChildrenToGetAssigned.
/// </summary>
public class AutoTag : Component
{
    public string tagToAssign = "";
    public GameObject? parentOfChildrenToGetAssigned;

    [Transient] bool applied;

    protected override void Start() => apply();

    /// <summary>
    /// Tag the hierarchy now, once. The blocker tagger calls this first for every AutoTag in the
    /// level, so a chosen tag wins over "blocker" whichever Start runs first.
    /// </summary>
    public void apply()
    {
        if (applied) return;
        applied = true;
        if (!Tags.All.Contains(tagToAssign) || tagToAssign == Tags.Untagged)
        {
            GameLog.Error("AutoTag on '" + Name + "' has no known tag to give ('" + tagToAssign + "'); nothing tagged");
            return;
        }
        var root = parentOfChildrenToGetAssigned != null ? parentOfChildrenToGetAssigned : GameObject;
        tag_untagged(root.GetComponentsInChildren<Collider>(true), tagToAssign);
    }

    /// <summary>Gives <paramref name="tag"/> to the untagged objects that carry <paramref name="colliders"/>.</summary>
    internal static void tag_untagged(Collider[] colliders, string tag)
    {
        foreach (var c in colliders)
            if (c.GameObject.CompareTag(Tags.Untagged)) c.GameObject.Tag = tag;
    }
}
