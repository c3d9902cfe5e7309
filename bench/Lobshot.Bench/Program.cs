using System.Reflection;

namespace Lobshot.Bench;

/// <summary>
/// Runs one benchmark by name: <c>dotnet run -c Release --project bench/Lobshot.Bench -- NAME</c>.
/// Every benchmark prints as its last line <c>NAME median_ms=X p95_ms=Y [key=value ...]</c>.
/// Benchmarks are the classes implementing <see cref="IBenchmark"/> in this assembly.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IBenchmark).IsAssignableFrom(t))
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || all.All(b => b.Name != args[0]))
        {
            Console.Error.WriteLine($"usage: Lobshot.Bench NAME [options]; NAME is one of: {string.Join(", ", all.Select(b => b.Name))}");
            return 2;
        }
        return all.First(b => b.Name == args[0]).Run(args[1..]);
    }
}

/// <summary>A named benchmark; returns the process exit code.</summary>
public interface IBenchmark
{
    string Name { get; }
    int Run(string[] args);
}
