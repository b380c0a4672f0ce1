// Stand-ins for the interface toolkit's text and image until they land in the engine; delete
// this file then (the HUD binds to the toolkit's own types by the same names).
using Korvane.Engine;

namespace Korvane.Game.PendingUi;

public class Text : Component
{
    public string Value = "";
}

public class Image : Component
{
    public float FillAmount = 1f;
}
