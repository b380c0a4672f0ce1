using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A level's own briefing, on its environment template: the operation's name and the task the
/// start panel shows before play. Designer fields: operation, task.
/// </summary>
public class level_briefing : Component
{
    public string operation = "";
    public string task = "";
}
