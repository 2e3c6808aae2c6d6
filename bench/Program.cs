/*
 * Finds the benchmarks by reflection and runs the one whose name is the first argument, passing it
 * the rest.
 */
using System.Reflection;

namespace Groundwork.Bench;

/// <summary>A named benchmark. Its last printed line is its figure.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new benchmark needs no registration, only a public parameterless constructor, since
        // each class found is instantiated even just to list names.
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- <name>");
            Console.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
            // Asking for help exits with 0, while giving no name counts as a usage error and exits
            // with 2.
            return args.Length == 0 ? 2 : 0;
        }
        IBenchmark? bench = all.FirstOrDefault(b => b.Name == args[0]);
        if (bench == null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        bench.Run(args[1..]);
        return 0;
    }
}
