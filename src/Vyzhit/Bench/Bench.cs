namespace Vyzhit.Bench;

/// <summary>`vyzhit bench ...`: the performance measurements.</summary>
public static class Bench
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        errors.WriteLine("vyzhit bench: not yet: no benchmarks are built into this version");
        return 2;
    }
}
