using Korvane.Engine;

namespace Korvane.Game;

/// <summary>No behaviour.</summary>
public class send_message_to_fire : Component { }
