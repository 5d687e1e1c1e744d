using System.Diagnostics;

namespace EboPaint.Data.Tests;

/// <summary>Runs the command-line tools (Info-ZIP, gzip) the archive tests check against.</summary>
public static class Tools
{
    public sealed record Result(int ExitCode, byte[] Output, string Error);

    /// <summary>Runs <paramref name="program"/> without a shell; the arguments go through unchanged.</summary>
    public static Result Run(string program, string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        var output = new MemoryStream();
        Task copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        string error = process.StandardError.ReadToEnd();
        copy.Wait();
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToArray(), error);
    }

    /// <summary>Like <see cref="Run"/>, failing the test when the tool exits with an error.</summary>
    public static byte[] RunOk(string program, string workingDirectory, params string[] arguments)
    {
        Result result = Run(program, workingDirectory, arguments);
        Assert.True(result.ExitCode == 0, $"{program} exited with {result.ExitCode}: {result.Error}");
        return result.Output;
    }
}
