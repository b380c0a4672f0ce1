using Korvane.Engine;

namespace Korvane.Game;

/// <summary>No behaviour.</summary>
public class NewBehaviourScript : Component { }
