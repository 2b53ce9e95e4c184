/*
 * Starts the app as a separate process on data folders that are hard to write to and judges it by
 * exit code, output and what is left on disk. Most cases go through Play, which lets the automatic
 * player run until a screenshot ends the game. The disk cases first mount a small file system,
 * store a mission in it with SaveMidMission, and only then fill it or make it read-only. The last
 * test checks the command line alone.
 */
using System.Diagnostics;
using Starhelm.Desktop;
using Starhelm.Engine.Core;
using Starhelm.Engine.Storage;

namespace Starhelm.EndToEnd;

/// <summary>
/// The real game on a full disk, a read-only folder, a folder that cannot be made and beside another copy of
/// itself: it starts, plays and closes cleanly, and nothing already saved is damaged. Run as root (CI), the
/// folders are small tmpfs mounts; without the right to mount those cases have nothing to show and pass.
/// </summary>
[Collection("Window")]
public sealed class HostileDiskWindowTests(XServer x)
{
    // A message box would wait for a click: under test it goes to the log.
    private Dictionary<string, string> Env => new() { ["DISPLAY"] = x.Display, [StartupMessage.ToLogVariable] = "1" };

    /// <summary>
    /// Runs one game to its end and returns its exit code with standard output followed by standard
    /// error. The automatic player answers cards at a rate of 30, and the screenshot option makes
    /// the game quit by itself.
    /// </summary>
    private (int ExitCode, string Output) Play(string dataDir, params string[] extra)
    {
        // The picture goes to the temporary folder, not the data folder, so a full or read-only
        // data folder cannot stop it and it does not appear among the files compared. The unique
        // name keeps runs apart.
        var shot = Path.Combine(Path.GetTempPath(), $"starhelm-hostile-{Guid.NewGuid():N}.png");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { DesktopApp.AppPath(), "--data-dir", dataDir, "--scene", "Game", "--autoplay", "--autoplay-cps", "30",
                     "--no-analytics", "--screenshot-after", "6", shot, "--quit-after-screenshot" }.Concat(extra))
            info.ArgumentList.Add(arg);
        foreach (var (k, v) in Env)
            info.Environment[k] = v;
        using var process = Process.Start(info)!;
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe would block the game and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(90_000), "the game did not close");
        File.Delete(shot);
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Puts a tmpfs over the folder and tells whether that worked. It fails without the right to
    /// mount, and the callers then return early.
    /// </summary>
    private static bool Mount(string folder, string options)
    {
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);
    }

    /// <summary>
    /// Runs a system command to its end. Only exit code 0 counts as success, and the command's
    /// output is not shown.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    /// <summary>
    /// Writes a save that is already under way, so a test can tell a kept save from a new one. The
    /// store is closed on return, which leaves the folder free for the game to open.
    /// </summary>
    private static void SaveMidMission(string dataDir)
    {
        using var store = KeyValueStore.OpenFile(DataFolder.StorePath(dataDir));
        store.SetInt("TotalTime", 3040);
        store.SetString("CaptainName", "Brenna Holt");
        store.SetInt("CaptainNumber", 2);
        store.AppendToList("Timeline", """{"type":"NEW_CAPTAIN","year":3018,"id":"Ilse","location":"Ship"}""");
        store.Save();
    }

    [WindowFact]
    public void On_a_full_disk_the_game_plays_reports_once_and_the_save_stays_sound()
    {
        var dataDir = Directory.CreateTempSubdirectory("starhelm-full-").FullName;
        // The size leaves room for the save written first, yet is small enough to fill quickly.
        if (!Mount(dataDir, "size=700k"))
            return;
        try
        {
            SaveMidMission(dataDir);
            using (var filler = File.Create(Path.Combine(dataDir, "filler")))
            {
                try
                {
                    // Writes blocks of 4096 bytes until the disk refuses one. That exception is
                    // the only way out of the loop.
                    while (true)
                        filler.Write(new byte[4096]);
                }
                catch (IOException)
                {
                    // Full.
                }
            }
            var (exit, output) = Play(dataDir);
            Assert.True(exit == 0, output);
            Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
            // Reported once however many turns failed to save.
            Assert.Equal(1, CountOf(output, "failed (") + CountOf(output, "cannot be written ("));
            // Only the start of the notice's name is checked, so any of the save notices will do.
            Assert.Contains("The player is told: notice_save_", output, StringComparison.Ordinal);

            // Room again: the game starts on the same save and saves.
            File.Delete(Path.Combine(dataDir, "filler"));
            (exit, output) = Play(dataDir);
            // The second run uses the same folder, so it also shows that the first one left a
            // store that can be opened.
            Assert.True(exit == 0, output);
            using var store = KeyValueStore.OpenReadOnly(DataFolder.StorePath(dataDir));
            // The mission was saved at 3040. A lower number would mean that the game had started
            // afresh instead of going on from the save.
            Assert.True(store.GetInt("TotalTime") >= 3040);
            Assert.NotEmpty(store.ReadList("Timeline"));
        }
        finally
        {
            // The unmount has to come first, because a folder cannot be removed while something is
            // mounted on it.
            Run("umount", dataDir);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [WindowFact]
    public void A_read_only_folder_is_played_without_saving_and_nothing_in_it_changes()
    {
        var dataDir = Directory.CreateTempSubdirectory("starhelm-ro-").FullName;
        if (!Mount(dataDir, "size=4m"))
            return;
        try
        {
            SaveMidMission(dataDir);
            // The save is written before this step, since nothing can be written to the mount
            // afterwards.
            Assert.True(Run("mount", "-o", "remount,ro", dataDir));
            // Keeps each file's name and bytes for the comparison after the game.
            var before = Directory.GetFiles(dataDir).ToDictionary(f => f, File.ReadAllBytes);

            var (exit, output) = Play(dataDir);

            Assert.True(exit == 0, output);
            Assert.Contains("read-only", output, StringComparison.Ordinal);
            Assert.Contains("The player is told: notice_save_read_only", output, StringComparison.Ordinal);
            // A store that cannot be written must not be mistaken for a broken one.
            Assert.DoesNotContain("damaged", output, StringComparison.Ordinal);
            // Equal names show that the game left no new file and removed none, and the next line
            // compares the contents. Both sides are sorted because neither comes in a fixed order.
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(dataDir).Order());
            Assert.All(before, pair => Assert.Equal(pair.Value, File.ReadAllBytes(pair.Key)));
        }
        finally
        {
            Run("umount", dataDir);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [WindowFact]
    public void A_data_folder_that_is_a_file_or_cannot_be_made_still_gives_a_game()
    {
        // An ordinary file takes the place of the data folder. The first run is given the file
        // itself, the second a path below it, and a folder can be made at neither.
        var file = Path.GetTempFileName();
        try
        {
            var (exit, output) = Play(file);
            Assert.True(exit == 0, output);
            Assert.Contains("cannot be made", output, StringComparison.Ordinal);
            (exit, output) = Play(Path.Combine(file, "below"));
            Assert.True(exit == 0, output);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [WindowFact]
    public void A_second_copy_on_the_same_folder_says_so_and_closes()
    {
        using var first = DesktopApp.Start(x, ["--scene", "Game"], Env);
        // The second copy may start only when the first is fully up, or it could reach the folder
        // before the first has claimed it.
        first.WaitForLog(@"Window ready");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The second copy gets the first one's folder, and French, so that the message below also
        // shows that the language option is obeyed this early.
        foreach (var arg in new[] { DesktopApp.AppPath(), "--data-dir", first.DataDir, "--lang", "fr" })
            info.ArgumentList.Add(arg);
        foreach (var (k, v) in Env)
            info.Environment[k] = v;
        using var second = Process.Start(info)!;
        var errors = second.StandardError.ReadToEndAsync();
        Assert.True(second.WaitForExit(60_000), "the second copy did not close");
        // Exit code 3 sets this refusal apart from a normal end, which gives 0.
        Assert.Equal(3, second.ExitCode);
        Assert.Contains("Starhelm est déjà lancé avec ce dossier de données", errors.Result, StringComparison.Ordinal);
        // The copy that was there first must go on running.
        Assert.False(first.HasExited);
    }

    [Fact]
    public void An_option_never_takes_the_next_option_as_its_value()
    {
        // Each of these needs a value. In "--scene --autoplay" the second word must not become the
        // scene's name: the parse fails and the error names the option left without a value.
        foreach (var option in new[] { "--data-dir", "--scene", "--lang", "--seed" })
        {
            Assert.Null(CommandLine.Parse([option, "--autoplay"], out var error));
            Assert.Contains(option, error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Counts the places where the part occurs, comparing ordinally. The search goes on one
    /// character after each hit, so overlapping hits count too: "aa" occurs twice in "aaa".
    /// </summary>
    private static int CountOf(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
            count++;
        return count;
    }
}
