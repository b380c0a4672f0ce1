/*
 * Runs the headless sim if SimCommand finds arguments for it, else the window game; bad arguments
 * exit with 2, a display problem with 3.
 */
using Korvane;

if (SimCommand.Arguments(args) is { } simArgs)
    return SimCommand.Run(simArgs);

var options = Options.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("korvane: " + error);
    return 2;
}
// Answered before the display check, so the help needs no screen.
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (MissionLevels.Refusal(options.Level, MissionLevels.DefaultContentRoot) is { } refused)
{
    Console.Error.WriteLine("korvane: " + refused);
    return 2;
}
var problem = DisplayCheck.Problem(Environment.GetEnvironmentVariable);
if (problem != null)
{
    Console.Error.WriteLine(problem);
    return 3;
}
return GameHost.Run(options);
