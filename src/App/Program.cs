namespace Vortana.App;

public static class Program
{
    /// <summary>Exit status: 0 done, 1 the game failed, 2 a bad command line or input file, 3 no display for a window.</summary>
    public static int Main(string[] args)
    {
        var (options, error) = AppOptions.Parse(args);
        if (error != null)
        {
            Console.Error.WriteLine("vortana: " + error);
            return 2;
        }
        if (options!.Help)
        {
            Console.Out.Write(AppOptions.Usage);
            return 0;
        }
        return Boot.Run(options);
    }
}
