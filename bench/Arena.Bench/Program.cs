
namespace Arena.Bench;

/// <summary>A benchmark the runner can find by name.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line.</summary>
    string Name { get; }

    /// <summary>Runs and prints its figures to standard output.</summary>
    void Run(string[] args);
}

/// <summary>Runs the benchmarks named on the command line, or lists them.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0)
        {
            Console.Out.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)) + " (or 'all')");
            return 0;
        }
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named '{args[0]}'");
            return 2;
        }
        foreach (var bench in chosen)
        {
            Console.Out.WriteLine($"== {bench.Name}");
            bench.Run(args[1..]);
        }
        return 0;
    }
}
