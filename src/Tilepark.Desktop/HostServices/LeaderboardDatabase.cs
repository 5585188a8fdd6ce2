using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using MySqlConnector;
using Tilepark.Engine;

namespace Tilepark.Desktop.HostServices;

/// <summary>
/// The leaderboard's table in a real database: a SQLite file in the data folder, or a MariaDB or
/// MySQL server shared by many players. Every command is fixed text with parameters. A database
/// that cannot be reached is left alone for <see cref="RetryAfter"/> before the next try, so a
/// server that is down does not hold up frame after frame.
/// </summary>
internal sealed class LeaderboardDatabase
{
    public const string SqliteFileName = "leaderboard.db";

    /// <summary>How long a failed database is not asked again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(30);

    private readonly Func<DbConnection> _connect;
    private readonly bool _mysql;
    private readonly Log _log;
    private readonly string _where;
    private readonly Func<DateTime> _now;
    private bool _tableMade;
    private DateTime _failedAt = DateTime.MinValue;

    private LeaderboardDatabase(Func<DbConnection> connect, bool mysql, string where, Log log, Func<DateTime>? now)
    {
        _connect = connect;
        _mysql = mysql;
        _where = where;
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
    }

    /// <summary>Where the rows are kept, for the log (never the connection string: it may hold a password).</summary>
    public string where => _where;

    public static LeaderboardDatabase Sqlite(string dataFolder, Log log)
    {
        string file = Path.Combine(dataFolder, SqliteFileName);
        string conn = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 5 }.ToString();
        return new LeaderboardDatabase(() => new SqliteConnection(conn), mysql: false, $"the SQLite file {file}", log, null);
    }

    /// <summary>A MariaDB or MySQL server; throws ArgumentException for a connection string that cannot be read.</summary>
    public static LeaderboardDatabase Server(string connectionString, Log log, Func<DateTime>? now = null)
    {
        var b = new MySqlConnectionStringBuilder(connectionString);
        // Short limits unless the string sets its own: every call holds up a frame.
        if (!connectionString.Contains("timeout", StringComparison.OrdinalIgnoreCase))
        {
            b.ConnectionTimeout = 5;
            b.DefaultCommandTimeout = 5;
        }
        string conn = b.ConnectionString;
        string where = string.IsNullOrEmpty(b.Server) ? "the leaderboard server" : $"the leaderboard server on {b.Server}";
        return new LeaderboardDatabase(() => new MySqlConnection(conn), mysql: true, where, log, now);
    }

    /// <summary>The count of rows with more experience, or null when the database could not answer.</summary>
    public long? Rank(int exp) => Run(c =>
    {
        using DbCommand cmd = Command(c, "SELECT COUNT(*) FROM quernfield WHERE exp > @exp", ("@exp", exp));
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    /// <summary>Sets the device's row; false when the database could not take it.</summary>
    public bool Upsert(string serino, int exp) => Run(c =>
    {
        string sql = _mysql
            ? "INSERT INTO quernfield (serino, exp) VALUES (@serino, @exp) ON DUPLICATE KEY UPDATE exp = @exp"
            : "INSERT INTO quernfield (serino, exp) VALUES (@serino, @exp) ON CONFLICT(serino) DO UPDATE SET exp = excluded.exp";
        using DbCommand cmd = Command(c, sql, ("@serino", serino), ("@exp", exp));
        cmd.ExecuteNonQuery();
        return (long?)1;
    }) != null;

    private static DbCommand Command(DbConnection c, string sql, params (string name, object value)[] args)
    {
        DbCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach ((string name, object value) in args)
        {
            DbParameter p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private long? Run(Func<DbConnection, long?> work)
    {
        if (_now() - _failedAt < RetryAfter)
        {
            return null;
        }
        try
        {
            using DbConnection c = _connect();
            c.Open();
            if (!_tableMade)
            {
                string create = _mysql
                    ? "CREATE TABLE IF NOT EXISTS quernfield (serino VARCHAR(64) NOT NULL PRIMARY KEY, exp INT NOT NULL)"
                    : "CREATE TABLE IF NOT EXISTS quernfield (serino TEXT NOT NULL PRIMARY KEY, exp INTEGER NOT NULL)";
                using DbCommand cmd = Command(c, create);
                cmd.ExecuteNonQuery();
                _tableMade = true;
            }
            return work(c);
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or IOException or TimeoutException)
        {
            _failedAt = _now();
            _log.Warning($"The leaderboard in {_where} did not answer ({ex.Message}); trying again in {RetryAfter.TotalSeconds:0} s.");
            return null;
        }
    }
}
