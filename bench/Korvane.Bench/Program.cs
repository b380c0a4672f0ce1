/*
 * Runs one benchmark by name: reflection maps each FigureAttribute name to its class, the first
 * argument picks the class, and an int returned by its Run becomes the exit code.
 */
using System.Reflection;
using Korvane.Bench;

// Figures are classes marked [Figure("name")] with a static Run(string[] args).
var figures = typeof(FigureAttribute).Assembly.GetTypes()
    .Select(t => (type: t, attr: t.GetCustomAttribute<FigureAttribute>()))
    .Where(x => x.attr != null)
    .ToDictionary(x => x.attr!.Name, x => x.type);

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Korvane.Bench NAME [args]   (names: " + string.Join(", ", figures.Keys.Order()) + ")");
    return args.Length == 0 ? 2 : 0;
}
if (!figures.TryGetValue(args[0], out var type))
{
    Console.Error.WriteLine($"unknown figure '{args[0]}'; known: {string.Join(", ", figures.Keys.Order())}");
    return 2;
}
var run = type.GetMethod("Run", BindingFlags.Public | BindingFlags.Static)!;
// Only a one-parameter Run gets the arguments after the name; a void Run makes Invoke return null,
// which exits with 0.
var result = run.Invoke(null, run.GetParameters().Length == 1 ? [args[1..]] : null);
return result is int code ? code : 0;
