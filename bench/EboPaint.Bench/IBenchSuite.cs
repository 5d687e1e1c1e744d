namespace EboPaint.Bench;

/// <summary>One group of figures. Suites are found by reflection, so adding one needs no edit elsewhere.</summary>
public interface IBenchSuite
{
    /// <summary>Short name used on the command line, e.g. "archive".</summary>
    string Name { get; }

    /// <summary>True when the suite needs a display (run it under xvfb-run).</summary>
    bool NeedsWindow { get; }

    /// <summary>Runs the measurements and prints figures to <paramref name="output"/>.</summary>
    void Run(TextWriter output);
}
