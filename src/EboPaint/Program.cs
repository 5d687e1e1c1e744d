using EboPaint.Startup;

namespace EboPaint;

/// <summary>
/// The app's entry point. Exit codes: 0 when the run ended normally, 1 when it could not run (an unusable
/// data folder, an unexpected failure, a screenshot that could not be written), 2 for options it does not understand.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (!AppOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"EboPaint: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        AppEnvironment environment;
        try
        {
            environment = AppBootstrap.Prepare(options);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"EboPaint: {e.Message}");
            return 1;
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"EboPaint: {e.Message}");
            if (!options.Headless) AlreadyRunningWindow.Show(e.Message);
            return 1;
        }

        using (environment)
        {
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                environment.Log.Error("the app stopped on an unexpected failure", e.ExceptionObject as Exception);
            try
            {
                return new AppRunner(options, environment).Run();
            }
            catch (Exception e)
            {
                environment.Log.Error("the app stopped on an unexpected failure", e);
                Console.Error.WriteLine($"EboPaint stopped on an unexpected failure; the details are in {environment.Log.FilePath}");
                return 1;
            }
        }
    }
}
