/*
 * Runs each benchmark class in this assembly whose Name equals the first argument, or all without
 * one, handing on the remaining arguments; an unmatched name prints the names and returns 2, or 0
 * for "list".
 */
using System.Reflection;
using Quillmere.Bench;

var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();
var wanted = args.Length > 0 ? args[0] : "all";
var rest = args.Skip(1).ToArray();
var ran = 0;
foreach (var b in all)
{
    if (wanted != "all" && b.Name != wanted) continue;
    Console.WriteLine($"== {b.Name}");
    b.Run(rest);
    ran++;
}
if (ran == 0)
{
    Console.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
    return wanted == "list" ? 0 : 2;
}
return 0;
