using System.Diagnostics;
#if BENCH_SQLITE
using Microsoft.Data.Sqlite;
#endif
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Bench;

/// <summary>
/// `bench store`: what a save costs the calling thread, as the game saves. A store holding all 114 keys (a profile in
/// play) takes one changed key and a flush (a pickup), and the fence's 34 segment healths and one flush. The same two
/// patterns go against a SQLite file (one row per key, a transaction per flush) for comparison — in developers' builds
/// only: a release is built with <c>BenchSqlite=false</c> and ships without SQLite.
/// </summary>
public static class StoreBench
{
    public sealed record Options(int Rounds = 2000, int Warmup = 200);

    public static BenchReport Run(Options o)
    {
        var report = new BenchReport("store");
        var folder = Directory.CreateTempSubdirectory("vyzhit-bench-store-").FullName;
        var previous = Save.Store;
        try
        {
            var store = new PrefsStore(Path.Combine(folder, "profile"));
            Save.Store = store;
            foreach (var key in Keys.All) WriteDefault(store, key);
            store.Flush();

            var one = new double[o.Rounds];
            var fence = new double[o.Rounds];
            Measure(one, o.Warmup, static i =>
            {
                Save.Set(Keys.foodcall, i % 10);
                Save.Flush();
            });
            Measure(fence, o.Warmup, static i =>
            {
                for (var n = 1; n <= 34; n++) Save.Set(Keys.Hp(n), 200f - (i % 150) - n * 0.25f);
                Save.Flush();
            });
            var oneSpread = new Spread(one);
            var fenceSpread = new Spread(fence);
            if (store.LastFlushError != null) report.Note("the store reported: " + store.LastFlushError);

            report.Add("rounds", o.Rounds, "", "0")
                .Add("keys_in_store", store.Count, "", "0")
                .Add("one_key_flush_ms_median", oneSpread.Median, "ms", "0.000", "<= 0.1 ms")
                .Add("one_key_flush_ms_p99", oneSpread.P99, "ms", "0.000")
                .Add("fence_34_keys_flush_ms_median", fenceSpread.Median, "ms", "0.000", "<= 0.1 ms")
                .Add("fence_34_keys_flush_ms_p99", fenceSpread.P99, "ms", "0.000");
#if BENCH_SQLITE
            using var sqlite = new SqlitePeer(Path.Combine(folder, "prefs.db"));
            foreach (var key in Keys.All) sqlite.Set(key.Name, key.Default);
            sqlite.Commit();
            var sqlOne = new double[o.Rounds];
            var sqlFence = new double[o.Rounds];
            Measure(sqlOne, o.Warmup, i =>
            {
                sqlite.Set(Keys.foodcall.Name, i % 10);
                sqlite.Commit();
            });
            Measure(sqlFence, o.Warmup, i =>
            {
                for (var n = 1; n <= 34; n++) sqlite.Set(Keys.Hp(n).Name, 200f - (i % 150) - n * 0.25f);
                sqlite.Commit();
            });
            var sqlOneSpread = new Spread(sqlOne);
            var sqlFenceSpread = new Spread(sqlFence);

            report.Add("sqlite_one_key_ms_median", sqlOneSpread.Median, "ms", "0.000")
                .Add("sqlite_one_key_ms_p99", sqlOneSpread.P99, "ms", "0.000")
                .Add("sqlite_fence_34_keys_ms_median", sqlFenceSpread.Median, "ms", "0.000")
                .Add("sqlite_fence_34_keys_ms_p99", sqlFenceSpread.P99, "ms", "0.000")
                .Add("sqlite_to_store_one_key", sqlOneSpread.Median / Math.Max(oneSpread.Median, 1e-9), "x", "0.0", ">= 10x")
                .Add("sqlite_to_store_fence", sqlFenceSpread.Median / Math.Max(fenceSpread.Median, 1e-9), "x", "0.0", ">= 10x")
                .Add("sqlite_settings", "journal_mode=" + sqlite.JournalMode + ", synchronous=" + sqlite.Synchronous);
#else
            report.Note("the SQLite comparison is not in this build (built with BenchSqlite=false, as releases are)");
#endif
        }
        finally
        {
            Save.Store = previous;
#if BENCH_SQLITE
            SqliteConnection.ClearAllPools();
#endif
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return report;
    }

    private static void WriteDefault(PrefsStore store, SaveKey key)
    {
        switch (key.Default)
        {
            case int i: store.SetInt(key.Name, i); break;
            case float f: store.SetFloat(key.Name, f); break;
            case string s: store.SetString(key.Name, s); break;
            default:
                if (key.Type == KeyType.String) store.SetString(key.Name, "");
                else if (key.Type == KeyType.Float) store.SetFloat(key.Name, 0f);
                else store.SetInt(key.Name, 0);
                break;
        }
    }

    /// <summary>Milliseconds of each round on this thread, after unmeasured warm-up rounds.</summary>
    private static void Measure(double[] into, int warmup, Action<int> round)
    {
        for (var i = 0; i < warmup; i++) round(i);
        for (var i = 0; i < into.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            round(warmup + i);
            into[i] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }
    }

#if BENCH_SQLITE
    /// <summary>
    /// The store a developer might reach for instead: one SQLite file, one row per key, each "set" an upsert inside
    /// an open transaction and each "flush" its commit. The connection's defaults are kept (rollback journal, full
    /// synchronous commits), as a plain setup would have them.
    /// </summary>
    private sealed class SqlitePeer : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _upsert;
        private readonly SqliteParameter _key, _value;
        private SqliteTransaction? _tx;

        public SqlitePeer(string path)
        {
            _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            _connection.Open();
            using (var create = _connection.CreateCommand())
            {
                create.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID";
                create.ExecuteNonQuery();
            }
            JournalMode = Scalar("PRAGMA journal_mode");
            Synchronous = Scalar("PRAGMA synchronous") switch { "0" => "OFF", "1" => "NORMAL", "2" => "FULL", "3" => "EXTRA", var s => s };
            _upsert = _connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            _key = _upsert.Parameters.Add("$k", SqliteType.Text);
            _value = _upsert.Parameters.Add("$v", SqliteType.Blob);
            _upsert.Prepare();
        }

        public string JournalMode { get; }
        public string Synchronous { get; }

        private string Scalar(string sql)
        {
            using var c = _connection.CreateCommand();
            c.CommandText = sql;
            return Convert.ToString(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }

        public void Set(string key, object? value)
        {
            _tx ??= _connection.BeginTransaction();
            _upsert.Transaction = _tx;
            _key.Value = key;
            _value.Value = value ?? DBNull.Value;
            _value.SqliteType = value switch { int => SqliteType.Integer, float => SqliteType.Real, string => SqliteType.Text, _ => SqliteType.Blob };
            _upsert.ExecuteNonQuery();
        }

        public void Commit()
        {
            _tx?.Commit();
            _tx?.Dispose();
            _tx = null;
        }

        public void Dispose()
        {
            Commit();
            _upsert.Dispose();
            _connection.Dispose();
        }
    }
#endif
}
