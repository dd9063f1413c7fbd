/*
 * Exercises FileKeyValueStore against real files in a temporary folder. Most tests write through
 * one store, or plant prefs.json by hand, and then open a store on the same folder, so the checked
 * values have come off the disk and not out of the first store's memory. Values set by a test are
 * flushed before such a reopen. The RecordingLog passed to the store collects its error lines,
 * which show whether a load or flush met a fault and how often it was reported. The last test runs
 * a separate probe process, kills it during its flushes and loads what is left.
 */
using System.Diagnostics;
using System.Text.Json;

namespace LittleFixes.Engine.Tests.Storage;

public class FileKeyValueStoreTests
{
    [Fact]
    public void Values_survive_a_flush_and_a_fresh_open()
    {
        using var folder = new TestFolder();
        var log = new RecordingLog();
        var store = new FileKeyValueStore(folder.Path, log);
        Assert.Empty(store.Keys);
        // The value is itself JSON, with quotes, escaped quotes and a non-ASCII letter, so it
        // comes back equal only if the store's escaping and text encoding both undo themselves
        // exactly.
        const string save = "{\"offmusic\":true,\"currentLevel\":12,\"name\":\"Zoë \\\"the fixer\\\"\"}";
        store.SetString("savedata", save);
        store.SetInt("session", 41);
        // 0.1 has no exact binary form, so the exact comparison after the reopen fails if the
        // written text drops digits that the float needs.
        store.SetFloat("volume", 0.1f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Flush();

        var again = new FileKeyValueStore(folder.Path, log);
        Assert.Equal(save, again.GetString("savedata"));
        Assert.Equal(41, again.GetInt("session"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("", again.GetString("missing"));
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));

        // The int and the float must be on disk as JSON strings too. The loader refuses a file
        // with a raw number in it, as the {"session":3} case further down shows, so writing one
        // would make the store reject its own file.
        using var doc = JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json")));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
    }

    [Fact]
    public void DeleteAll_is_on_disk_after_the_next_flush()
    {
        using var folder = new TestFolder();
        var log = new RecordingLog();
        var store = new FileKeyValueStore(folder.Path, log);
        store.SetString("savedata", "{}");
        // This flush puts a key on disk first. Without it the reopened store would be empty even
        // if DeleteAll never reached the file.
        store.Flush();
        store.DeleteAll();
        store.Flush();
        Assert.Empty(new FileKeyValueStore(folder.Path, log).Keys);
    }

    [Fact]
    public void A_temporary_file_left_by_a_cut_flush_is_ignored_and_removed()
    {
        using var folder = new TestFolder();
        File.WriteAllText(folder.File("prefs.json"), "{\"savedata\":\"old\"}");
        // The text stops inside its value, as a half-written file would. Reading it in place of
        // prefs.json would lose "old" or log an error, and the checks below rule out both.
        File.WriteAllText(folder.File("prefs.json.tmp"), "{\"savedata\":\"ha");
        var log = new RecordingLog();
        var store = new FileKeyValueStore(folder.Path, log);
        Assert.Equal("old", store.GetString("savedata"));
        Assert.False(File.Exists(folder.File("prefs.json.tmp")));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A case gives the whole text of prefs.json and a fragment that the logged line must contain.
    /// Valid JSON is not enough: {"session":3} parses, but its value is a number where the store
    /// takes only strings.
    /// </summary>
    [Theory]
    [InlineData("{\"savedata\":\"{\\\"offmusic\\\":tr", "not valid JSON")]
    [InlineData("", "is empty")]
    [InlineData("[\"savedata\"]", "an array")]
    [InlineData("{\"session\":3}", "key \"session\" holds a number")]
    [InlineData("{\"savedata\":{\"offmusic\":true}}", "key \"savedata\" holds an object")]
    // Good keys before the fault are dropped with the rest: a half-read file is no state to play on.
    [InlineData("{\"savedata\":\"{}\",\"music\":\"on\",\"session\":3}", "key \"session\" holds a number")]
    public void An_unreadable_prefs_file_is_kept_aside_and_the_game_starts_fresh(string content, string fault)
    {
        using var folder = new TestFolder();
        File.WriteAllText(folder.File("prefs.json"), content);
        var log = new RecordingLog();

        var store = new FileKeyValueStore(folder.Path, log);

        Assert.Empty(store.Keys);
        string line = Assert.Single(log.Errors);
        Assert.Contains(folder.File("prefs.json"), line);
        Assert.Contains(fault, line);
        Assert.Contains("prefs.json.bad", line);
        // The file is moved, not copied: the old name is free again and the exact text is found
        // under the .bad name.
        Assert.False(File.Exists(folder.File("prefs.json")));
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.json.bad")));

        // A store that started fresh after a fault must still save. The reopen then adds no second
        // error, although prefs.json.bad is still in the folder.
        store.SetInt("session", 1);
        store.Flush();
        Assert.Equal(1, new FileKeyValueStore(folder.Path, log).GetInt("session"));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void A_prefs_file_up_to_the_size_limit_is_read_and_one_byte_more_is_kept_aside(int pastLimit, bool read)
    {
        using var folder = new TestFolder();
        const string head = "{\"pad\":\"";
        int size = FileKeyValueStore.MaxFileBytes + pastLimit;
        // The ASCII text takes one byte a character, so the padding is the wanted size less the 8
        // of the head and the 2 that close it. At a limit of 1024 KiB that is 1048576 - 8 - 2 =
        // 1048566 letters.
        File.WriteAllText(folder.File("prefs.json"), head + new string('x', size - head.Length - 2) + "\"}");
        // Checks the test's own arithmetic, since a size off by one would test the wrong side of
        // the limit.
        Assert.Equal(size, new FileInfo(folder.File("prefs.json")).Length);
        var log = new RecordingLog();

        var store = new FileKeyValueStore(folder.Path, log);

        Assert.Equal(read, store.HasKey("pad"));
        Assert.Equal(read, File.Exists(folder.File("prefs.json")));
        if (read) Assert.Empty(log.Errors);
        else Assert.Contains("is larger than the 1024 KiB limit", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_new_unreadable_file_replaces_the_one_kept_aside_before()
    {
        using var folder = new TestFolder();
        // The name for the kept file is already taken here, so setting the new one aside has to
        // overwrite. One .bad file remains, holding the latest unreadable text.
        File.WriteAllText(folder.File("prefs.json.bad"), "{\"savedata\":\"older");
        File.WriteAllText(folder.File("prefs.json"), "{\"savedata\":\"newer");
        var log = new RecordingLog();

        Assert.Empty(new FileKeyValueStore(folder.Path, log).Keys);

        Assert.Equal("{\"savedata\":\"newer", File.ReadAllText(folder.File("prefs.json.bad")));
        Assert.Contains("kept aside as prefs.json.bad", Assert.Single(log.Errors));
        Assert.False(File.Exists(folder.File("prefs.json")));
    }

    [Fact]
    public void The_first_flush_into_a_data_folder_that_does_not_exist_yet_makes_it()
    {
        using var folder = new TestFolder();
        // Two levels are missing, so the flush has to make the parent folder as well as the data
        // folder itself.
        string data = Path.Combine(folder.Path, "first", "launch");
        var log = new RecordingLog();
        var store = new FileKeyValueStore(data, log);
        store.SetString("savedata", "{}");

        store.Flush();

        Assert.Empty(log.Errors);
        Assert.Equal("{}", new FileKeyValueStore(data, log).GetString("savedata"));
    }

    [Fact]
    public void A_flush_that_cannot_write_logs_its_fault_once_and_keeps_the_values()
    {
        using var folder = new TestFolder();
        var log = new RecordingLog();
        var store = new FileKeyValueStore(folder.Path, log);
        store.SetString("savedata", "v1");
        // A folder squatting on the temporary file's name makes every write fail, even for root.
        Directory.CreateDirectory(folder.File("prefs.json.tmp"));

        // Both flushes hit the same fault with a changed value in between, yet one line is logged:
        // the repeat is judged by the fault, not by what was being saved.
        store.Flush();
        store.SetString("savedata", "v2");
        store.Flush();

        string line = Assert.Single(log.Errors);
        Assert.Contains(folder.File("prefs.json"), line);
        Assert.Equal("v2", store.GetString("savedata"));
        Assert.False(File.Exists(folder.File("prefs.json")));

        Directory.Delete(folder.File("prefs.json.tmp"));
        // No value is set before this flush, so it writes v2 only if the failed flushes left the
        // store still counting its values as unsaved.
        store.Flush();
        Assert.Equal("v2", new FileKeyValueStore(folder.Path, log).GetString("savedata"));
        Assert.Single(log.Errors);

        // A save that worked in between makes the same fault news again.
        Directory.CreateDirectory(folder.File("prefs.json.tmp"));
        store.SetString("savedata", "v3");
        store.Flush();
        Assert.Equal(2, log.Errors.Count);
        // Equal lines mean the message carries nothing that differs between attempts, such as the
        // value or a count.
        Assert.Equal(log.Errors[0], log.Errors[1]);
    }

    [Fact]
    public async Task A_process_killed_while_flushing_always_leaves_a_whole_prefs_file()
    {
        using var folder = new TestFolder();
        string probe = Path.Combine(AppContext.BaseDirectory, "LittleFixes.StoreCrashProbe.dll");
        Assert.True(File.Exists(probe), $"the crash probe is missing: {probe}");
        // The fixed seed repeats the same delays on each run, but where a kill lands within a
        // flush still depends on the machine.
        var random = new Random(1234);
        int lastRound = 0;
        for (int kill = 0; kill < 20; kill++)
        {
            // Standard output is redirected because the test reads the probe's first line from it,
            // and redirection needs UseShellExecute to be false.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(probe);
            start.ArgumentList.Add(folder.Path);
            using var child = Process.Start(start)!;
            try
            {
                // Bounds the wait for a probe that starts but prints nothing. The cancelled read
                // throws, and the finally block still ends the child.
                using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                string? first = await child.StandardOutput.ReadLineAsync(patience.Token);
                Assert.Equal("flushing", first);
                // The line just read shows the probe has reached its flushing, so a pause of 0 to
                // 39 ms spreads the kills over different moments of that work.
                await Task.Delay(random.Next(0, 40));
            }
            finally
            {
                // Runs after a failed check too, so no probe is left writing to the folder. The
                // wait matters because Kill returns before the process is gone, and the store
                // below must not load while the child can still write.
                child.Kill();
                child.WaitForExit(10_000);
            }

            // Exactly what the next launch reads: a parse of prefs.json, with nothing put aside.
            var log = new RecordingLog();
            var store = new FileKeyValueStore(folder.Path, log);
            Assert.Empty(log.Errors);
            Assert.False(File.Exists(folder.File("prefs.json.bad")));
            // The default of -1 makes a missing round fail the check below. The rounds share one
            // folder, so the number may stay equal after a kill but must not go back, which would
            // mean a finished save was lost.
            int round = store.GetInt("round", -1);
            Assert.True(round > 0 && round >= lastRound, $"kill {kill}: round {round} after {lastRound}");
            // The text depends on the round in both content and length: round 399 gives 400 copies
            // of "399,", and round 400 a single "400,". Leftovers of a longer file, or keys from
            // two different rounds, therefore show up as a mismatch in a, b or c.
            string expected = string.Concat(Enumerable.Repeat(round + ",", 1 + round % 400));
            Assert.Equal(expected, store.GetString("a"));
            Assert.Equal(expected, store.GetString("b"));
            Assert.Equal(expected, store.GetString("c"));
            lastRound = round;
        }
    }
}
