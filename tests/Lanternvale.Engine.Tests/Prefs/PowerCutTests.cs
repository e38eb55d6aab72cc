using System.Text;
using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Engine.Tests.Prefs;

/// <summary>
/// A power cut between any two of a flush's system calls, replayed on a disk that keeps only what was
/// synced: every state the cut can leave (any prefix of the unsynced renames and removals, each unsynced
/// file as it was, as written, torn or zeroed) must open as the old store or the new one, the new one
/// whenever the flush had returned, with no warning; and a cut during the start's own repair loses
/// nothing either.
/// </summary>
public sealed class PowerCutTests
{
    const string Folder = "/save";
    const string StorePath = Folder + "/preferences.json";

    static readonly (string Key, int Level, string Name)[] Saves = { ("old", 3, "Ana"), ("new", 4, "Ana Maria") };

    static void Fill(PreferenceStore store, int save)
    {
        store.SetInt("Level", Saves[save].Level);
        store.SetString("Name", Saves[save].Name);
        store.SetString("Payload", new string((char)('a' + save), 3000));
    }

    /// <summary>Which save a store holds: 0 the old one, 1 the new one, -1 none (defaults).</summary>
    static int Holds(PreferenceStore store, string where)
    {
        if (store.Count == 0) return -1;
        for (int save = 0; save < Saves.Length; save++)
        {
            if (store.GetInt("Level") != Saves[save].Level) continue;
            Assert.Equal(Saves[save].Name, store.GetString("Name"));
            Assert.Equal(new string((char)('a' + save), 3000), store.GetString("Payload"));
            Assert.Equal(3, store.Count);
            return save;
        }
        Assert.Fail($"{where}: the store holds neither save (Level {store.GetInt("Level")})");
        return -1;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cut_anywhere_in_a_flush_leaves_the_old_store_or_the_new_one(bool firstEver)
    {
        ReplayDisk Before()
        {
            var disk = new ReplayDisk();
            if (firstEver) return disk;
            var before = PreferenceStore.Open(StorePath, Quiet(), disk);
            Fill(before, 0);
            before.Flush();
            return disk;
        }
        int steps = StepsOf(Before(), disk =>
        {
            var store = PreferenceStore.Open(StorePath, Quiet(), disk);
            Fill(store, 1);
            return store.Flush;
        });
        int states = 0;
        for (int cut = 0; cut <= steps; cut++)
        {
            var disk = Before();
            var log = Quiet();
            var store = PreferenceStore.Open(StorePath, log, disk);
            Fill(store, 1);
            int from = disk.Calls;
            disk.CutAfter(from + cut);
            store.Flush();
            bool returned = cut == steps;
            Assert.Empty(log.Lines);

            foreach (var (state, shape) in disk.StatesAfterCut())
            {
                states++;
                string where = $"cut after {cut} of {steps} steps ({disk.StepNames(from)}), disk {shape}";
                var reopenLog = Quiet();
                var reopenDisk = new ReplayDisk(state);
                var reopened = PreferenceStore.Open(StorePath, reopenLog, reopenDisk);
                Assert.True(reopenLog.Lines.Count == 0, $"{where}: {string.Join(" | ", reopenLog.Lines.Select(l => l.Message))}");
                int holds = Holds(reopened, where);
                if (returned) Assert.True(holds == 1, $"{where}: the flush had returned, yet the store holds save {holds}");
                else Assert.True(holds == 1 || holds == (firstEver ? -1 : 0), $"{where}: the store holds save {holds}");
                // the newest complete copy the disk holds, store or temporary file, is the one taken
                int newest = state.Values.Select(bytes => Holds(PreferenceStore.Open(StorePath, Quiet(), new ReplayDisk(new() { [StorePath] = bytes })), where)).DefaultIfEmpty(-1).Max();
                Assert.True(holds == newest, $"{where}: the disk holds save {newest} complete, the store took {holds}");
                // nothing is left over: no temporary file, no backup
                Assert.Equal(holds >= 0 ? [StorePath] : Array.Empty<string>(), reopenDisk.Names().ToArray());

                CutsDuringTheRepairLoseNothing(state, holds, where);
            }
        }
        Assert.Equal(5, steps);   // create, write, sync the file, rename, sync the folder
        // a state per cut and per unsynced entry and file version: 1 + 2 + 5 + 2 + 3 + 1
        Assert.Equal(14, states);
    }

    // The start that found the state repairs it (a rename, a folder sync, removals); cut there too.
    static void CutsDuringTheRepairLoseNothing(Dictionary<string, byte[]> state, int held, string where)
    {
        int steps = StepsOf(new ReplayDisk(state), disk => () => PreferenceStore.Open(StorePath, Quiet(), disk));
        for (int cut = 0; cut <= steps; cut++)
        {
            var disk = new ReplayDisk(state);
            disk.CutAfter(cut);
            PreferenceStore.Open(StorePath, Quiet(), disk);
            foreach (var (after, shape) in disk.StatesAfterCut())
            {
                var again = PreferenceStore.Open(StorePath, Quiet(), new ReplayDisk(after));
                int holds = Holds(again, where);
                Assert.True(holds == held, $"{where}, then a cut after {cut} steps of the start's repair, disk {shape}: save {holds}, not {held}");
            }
        }
    }

    /// <summary>How many system calls the action makes on the disk, once what comes before it is set up.</summary>
    static int StepsOf(ReplayDisk disk, Func<ReplayDisk, Action> prepare)
    {
        var act = prepare(disk);
        int from = disk.Calls;
        act();
        return disk.Calls - from;
    }

    static Log Quiet() => new() { WriteToConsole = false };

    /// <summary>
    /// One folder on a disk that keeps a file's bytes once the file is synced and the folder's entries once
    /// the folder is; what came since can be lost in a cut, entries in the order they were made.
    /// </summary>
    sealed class ReplayDisk : IStoreDisk
    {
        sealed class Node
        {
            public byte[] Kept = [];
            public byte[] Written = [];
        }

        Dictionary<string, Node> _kept = new(StringComparer.Ordinal);
        readonly Dictionary<string, Node> _now = new(StringComparer.Ordinal);
        readonly List<Action<Dictionary<string, Node>>> _unsynced = new();
        readonly List<string> _steps = new();
        int _cutAfter = int.MaxValue;

        public ReplayDisk() { }

        /// <summary>A disk holding these files, all synced.</summary>
        public ReplayDisk(Dictionary<string, byte[]> files)
        {
            foreach (var (name, bytes) in files) _now[name] = new Node { Kept = bytes, Written = bytes };
            _kept = new Dictionary<string, Node>(_now, StringComparer.Ordinal);
        }

        /// <summary>System calls made so far that change the disk.</summary>
        public int Calls => _steps.Count;

        public void CutAfter(int calls) => _cutAfter = calls;

        public string StepNames(int from) => string.Join(", ", _steps.Skip(from).Take(Math.Max(0, _cutAfter - from)));

        public IEnumerable<string> Names() => _now.Keys.Order(StringComparer.Ordinal);

        // A call past the cut never happens: the machine is off, whatever the store goes on to do in memory.
        bool Off => _steps.Count >= _cutAfter;

        bool Call(string what)
        {
            if (Off) return false;
            _steps.Add(what);
            return true;
        }

        void Entry(Action<Dictionary<string, Node>> change)
        {
            change(_now);
            _unsynced.Add(change);
        }

        /// <summary>Every disk the cut can have left, with a word on how each was made.</summary>
        public IEnumerable<(Dictionary<string, byte[]> Files, string Shape)> StatesAfterCut()
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int kept = 0; kept <= _unsynced.Count; kept++)
            {
                var entries = new Dictionary<string, Node>(_kept, StringComparer.Ordinal);
                for (int i = 0; i < kept; i++) _unsynced[i](entries);
                var names = entries.Keys.Order(StringComparer.Ordinal).ToArray();
                var choices = names.Select(n => Versions(entries[n]).ToArray()).ToArray();
                foreach (var pick in Combinations(choices.Select(c => c.Length).ToArray()))
                {
                    var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                    var shape = new StringBuilder($"{kept}/{_unsynced.Count} entries kept:");
                    for (int i = 0; i < names.Length; i++)
                    {
                        var (bytes, how) = choices[i][pick[i]];
                        files[names[i]] = bytes;
                        shape.Append($" {Path.GetFileName(names[i])} {how}");
                    }
                    if (seen.Add(shape.ToString())) yield return (files, shape.ToString());
                }
            }
        }

        static IEnumerable<(byte[] Bytes, string How)> Versions(Node node)
        {
            yield return (node.Kept, "as synced");
            if (node.Written.AsSpan().SequenceEqual(node.Kept)) yield break;
            yield return (node.Written, "as written");
            yield return (node.Written[..(node.Written.Length / 2)], "torn");
            yield return (new byte[node.Written.Length], "zeroed");
        }

        static IEnumerable<int[]> Combinations(int[] sizes)
        {
            var pick = new int[sizes.Length];
            while (true)
            {
                yield return (int[])pick.Clone();
                int i = 0;
                while (i < sizes.Length && ++pick[i] == sizes[i]) pick[i++] = 0;
                if (i == sizes.Length) yield break;
            }
        }

        public bool IsFolder(string path) => path == Folder;

        public bool Exists(string path) => path == Folder || _now.ContainsKey(path);

        public string? ReadAll(string path, int maxBytes, out byte[]? bytes)
        {
            bytes = _now.TryGetValue(path, out var node) ? (byte[])node.Written.Clone() : null;
            return bytes is { Length: var n } && n > maxBytes ? "is too large" : null;
        }

        public IEnumerable<string> Files(string folder, string pattern)
        {
            var parts = pattern.Split('*');
            return _now.Keys.Where(n => Path.GetDirectoryName(n) == folder
                    && Path.GetFileName(n).StartsWith(parts[0], StringComparison.Ordinal)
                    && Path.GetFileName(n).EndsWith(parts[1], StringComparison.Ordinal))
                .Order(StringComparer.Ordinal).ToArray();
        }

        public void CreateFolder(string folder) { }

        public void WriteSynced(string path, ReadOnlySpan<byte> bytes)
        {
            var copy = bytes.ToArray();
            if (!Call("create " + Path.GetFileName(path))) return;
            if (_now.TryGetValue(path, out var node)) node.Written = [];
            else
            {
                var fresh = new Node();
                Entry(entries => entries[path] = fresh);
                node = fresh;
            }
            if (!Call("write")) return;
            node.Written = copy;
            if (!Call("sync the file")) return;
            node.Kept = copy;
        }

        public void Replace(string from, string to)
        {
            if (Off) return;
            if (!_now.ContainsKey(from)) throw new FileNotFoundException(from);
            Call("rename");
            Entry(entries =>
            {
                if (!entries.Remove(from, out var node)) return;
                entries[to] = node;
            });
        }

        public void MoveAside(string from, string to)
        {
            if (Off) return;
            if (!_now.ContainsKey(from)) throw new FileNotFoundException(from);
            if (_now.ContainsKey(to)) throw new IOException(to + " exists");
            Replace(from, to);
        }

        public void SyncFolder(string folder)
        {
            if (!Call("sync the folder")) return;
            _kept = new Dictionary<string, Node>(_now, StringComparer.Ordinal);
            _unsynced.Clear();
        }

        public void Delete(string path)
        {
            if (Off || !_now.ContainsKey(path)) return;
            if (!Call("remove " + Path.GetFileName(path))) return;
            Entry(entries => entries.Remove(path));
        }
    }
}
