/*
 * Runs the suite named by the first argument and returns its exit code; without a matching name it
 * lists the suites and returns 2.
 */
using System.Reflection;

namespace Tumbledown.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Suites are found by reflection, so a new one needs only the interface and a public
        // parameterless constructor.
        var suites = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var chosen = args.Length > 0 ? suites.Find(s => s.Name == args[0]) : null;
        if (chosen == null)
        {
            Console.Error.WriteLine("usage: Tumbledown.Bench SUITE [options]");
            foreach (var s in suites)
                Console.Error.WriteLine($"  {s.Name,-12} {s.Description}");
            return 2;
        }
        return chosen.Run(args[1..]);
    }
}
