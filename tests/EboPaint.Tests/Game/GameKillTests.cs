using System.Diagnostics;
using EboPaint.CrashWriter;
using EboPaint.Data;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace EboPaint.Tests.Game;

/// <summary>
/// Kills (SIGKILL) a child process that plays the game on a real package, at random moments over many rounds, each
/// round reopening the artwork where the last one was killed: the progress file always opens and holds every piece
/// coloured before the last periodic save that had time to finish, and reopening shows every such piece; a progress
/// file broken meanwhile gives an empty start, from which play and saving go on.
/// </summary>
public class GameKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 10;
    private const int BrokenRound = 6;
    private const int MaxKillDelayMilliseconds = 150;

    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-game-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_kill_at_any_moment_keeps_every_piece_coloured_before_the_last_finished_save()
    {
        var artwork = TestArtworks.Board;
        artwork.InstallInto(_folder);
        string progress = Path.Combine(_folder, GameData.GetOnProgress(artwork.ItemID));
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var required = new List<int>();
        int midWrite = 0, inFlight = 0, coloured = 0;
        var clock = Stopwatch.StartNew();

        for (int round = 0; round < Rounds; round++)
        {
            if (round == BrokenRound)
            {
                // A file torn by something else than our writes (a copy cut short, a disk fault) opens as no progress.
                var bytes = File.ReadAllBytes(progress);
                File.WriteAllBytes(progress, bytes[..(bytes.Length / 2)]);
                required.Clear();
            }
            using var child = PlayedGame.Start(_folder, artwork.ItemID);
            var loaded = (await child.WaitForAsync(e => e.Kind == "loaded")).Pieces;
            if (round == BrokenRound) Assert.Empty(loaded);
            Assert.True(required.All(loaded.Contains), $"round {round} (seed {seed}): reopening lost pieces {string.Join(",", required.Except(loaded))}");

            // Play through one to three saves, then kill: every other round the moment a save is asked for (most
            // likely while it is being written), else at a random moment after one finished (in a fill, between frames).
            int saves = 1 + round % 3;
            if (round % 2 == 1)
            {
                await child.WaitForAsync(e => e.Kind == "asked" && e.Number > loaded.Count, saves + 1);
                await Task.Delay(random.Next(3));
            }
            else
            {
                await child.WaitForAsync(e => e.Kind == "saved" && e.Number > loaded.Count, saves);
                await Task.Delay(random.Next(MaxKillDelayMilliseconds));
            }
            var events = await child.KillAsync();

            // Killed between a save's ask and its end: the write was under way (or done, but not yet reported).
            if (events.LastOrDefault(e => e.Kind is "asked" or "saved").Kind == "asked") inFlight++;
            if (Directory.EnumerateFiles(_folder, ".*.tmp").Any()) midWrite++;
            var played = loaded.Concat(events.Where(e => e.Kind == "colored").Select(e => e.Number)).ToList();
            int saved = events.Where(e => e.Kind == "saved").Select(e => e.Number).DefaultIfEmpty(0).Max();
            required = played.Take(saved).ToList();
            coloured += played.Count - loaded.Count;

            var stored = ZipUtil.TryReadDocument<IntDataList>(progress, Constant.LocalPassword, out var problem)?.dataList;
            Assert.True(stored is not null, $"round {round} (seed {seed}): the progress file does not open: {problem}");
            Assert.True(required.All(stored.Contains), $"round {round} (seed {seed}): saved pieces missing from the file: {string.Join(",", required.Except(stored))}");
            Assert.True(stored.All(played.Contains), $"round {round} (seed {seed}): the file holds pieces never coloured");
        }

        using (var last = PlayedGame.Start(_folder, artwork.ItemID))
        {
            var reopened = (await last.WaitForAsync(e => e.Kind == "loaded")).Pieces;
            Assert.True(required.All(reopened.Contains), $"the last reopening (seed {seed}) lost pieces {string.Join(",", required.Except(reopened))}");
            await last.KillAsync();
        }
        output.WriteLine($"{Rounds} kills in {clock.Elapsed.TotalSeconds:F0} s (seed {seed}): {coloured} pieces coloured; " +
                         $"{inFlight} kills with a save asked for and not yet reported done, {midWrite} of them leaving a write's temporary file");
    }

    /// <summary>The game player of the crash writer, run as a child process, with the events it has printed so far.</summary>
    private sealed class PlayedGame : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

        private readonly Process _process;
        private readonly List<(string? Kind, int Number, IReadOnlyList<int> Pieces)> _events = [];
        private readonly System.Text.StringBuilder _errors = new();

        private PlayedGame(Process process)
        {
            _process = process;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                var parsed = GamePlayer.Parse(e.Data);
                if (parsed.Kind is null) return;
                lock (_events) _events.Add(parsed);
            };
            _process.ErrorDataReceived += (_, e) =>
            {
                lock (_errors) _errors.AppendLine(e.Data);
            };
        }

        public static PlayedGame Start(string folder, int itemID)
        {
            string writer = Path.Combine(AppContext.BaseDirectory, "EboPaint.CrashWriter.dll");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string argument in new[] { "exec", writer, GamePlayer.Mode, folder, itemID.ToString() }) start.ArgumentList.Add(argument);
            var child = new PlayedGame(new Process { StartInfo = start });
            child._process.Start();
            child._process.BeginOutputReadLine();
            child._process.BeginErrorReadLine();
            return child;
        }

        /// <summary>Waits until the <paramref name="count"/>th event that meets <paramref name="match"/> has come, and returns it.</summary>
        public async Task<(string? Kind, int Number, IReadOnlyList<int> Pieces)> WaitForAsync(
            Func<(string? Kind, int Number, IReadOnlyList<int> Pieces), bool> match, int count = 1)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                lock (_events)
                {
                    var found = _events.Where(match).ToList();
                    if (found.Count >= count) return found[count - 1];
                }
                if (_process.HasExited) throw new XunitException($"the game stopped: {Errors()}");
                if (watch.Elapsed > Patience) throw new XunitException($"the game did not get there in {Patience.TotalSeconds} s ({Seen()}): {Errors()}");
                await Task.Delay(2);
            }
        }

        /// <summary>Kills the child at once (SIGKILL) and returns every event it printed before it died.</summary>
        public async Task<List<(string? Kind, int Number, IReadOnlyList<int> Pieces)>> KillAsync()
        {
            _process.Kill();
            await _process.WaitForExitAsync();
            // Waiting without a limit also waits for the output already in the pipe.
            _process.WaitForExit();
            lock (_events) return _events.ToList();
        }

        private string Seen()
        {
            lock (_events) return $"{_events.Count} events, the last: {string.Join("; ", _events.TakeLast(3).Select(e => $"{e.Kind} {e.Number}"))}";
        }

        private string Errors()
        {
            lock (_errors) return _errors.ToString();
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
