/*
 * Checks the leaderboard from statement text to stored rows. LeaderboardStatements.Parse must turn
 * two SQL shapes into a Rank or an Upsert and answer null to other text; a DesktopHost then runs
 * the game's own statements on a database. The abstract base holds the shared scenario, and each
 * derived class supplies its database through Board() and calls the scenario from its own test,
 * which lets the MariaDB one be skipped when no server is set.
 */
using Tilepark.Desktop.HostServices;
using Tilepark.Engine;
using Tilepark.Game.Scenes;

namespace Tilepark.Desktop.Tests.HostServices;

public class LeaderboardStatementTests
{
    /// <summary>
    /// Case, spacing and a closing semicolon do not matter, and the bound may be negative:
    /// "exp&gt;-7 ;" gives Rank(-7).
    /// </summary>
    [Theory]
    [InlineData("SELECT COUNT(*) FROM quernfield WHERE exp > 42", 42)]
    [InlineData("  select count( * ) from QUERNFIELD where exp>-7 ;", -7)]
    public void The_rank_count_is_recognised(string sql, int exp) =>
        Assert.Equal(new LeaderboardStatement.Rank(exp), LeaderboardStatements.Parse(sql));

    /// <summary>
    /// The value stands twice in the text, in VALUES and in the UPDATE clause, and becomes the one
    /// exp of the Upsert.
    /// </summary>
    [Theory]
    [InlineData("INSERT INTO quernfield (serino, exp) VALUES ('abc-1', 5) ON DUPLICATE KEY UPDATE exp = 5", "abc-1", 5)]
    [InlineData("insert into quernfield(serino,exp) values('A0',0) on duplicate key update exp=0", "A0", 0)]
    public void The_upsert_is_recognised(string sql, string id, int exp) =>
        Assert.Equal(new LeaderboardStatement.Upsert(id, exp), LeaderboardStatements.Parse(sql));

    /// <summary>
    /// Near misses of the two shapes: an added condition, a second statement, a comment, a number
    /// beyond int, an id with quotes or a space, a 5 and a 6 that disagree, a missing update clause
    /// and another table.
    /// </summary>
    [Theory]
    [InlineData("DROP TABLE quernfield")]
    [InlineData("SELECT COUNT(*) FROM quernfield WHERE exp > 1 OR 1=1")]
    [InlineData("SELECT COUNT(*) FROM quernfield WHERE exp > 1; DROP TABLE quernfield")]
    [InlineData("SELECT COUNT(*) FROM quernfield WHERE exp > 1 -- x")]
    [InlineData("SELECT COUNT(*) FROM quernfield WHERE exp > 99999999999")]
    [InlineData("SELECT * FROM quernfield")]
    [InlineData("INSERT INTO quernfield (serino, exp) VALUES ('a'' OR ''1', 5) ON DUPLICATE KEY UPDATE exp = 5")]
    [InlineData("INSERT INTO quernfield (serino, exp) VALUES ('two words', 5) ON DUPLICATE KEY UPDATE exp = 5")]
    [InlineData("INSERT INTO quernfield (serino, exp) VALUES ('a', 5) ON DUPLICATE KEY UPDATE exp = 6")]
    [InlineData("INSERT INTO quernfield (serino, exp) VALUES ('a', 5)")]
    [InlineData("INSERT INTO other (serino, exp) VALUES ('a', 5) ON DUPLICATE KEY UPDATE exp = 5")]
    [InlineData("")]
    [InlineData(null)]
    public void Any_other_text_is_refused(string? sql) => Assert.Null(LeaderboardStatements.Parse(sql));
}

/// <summary>The host's leaderboard on a database: SQLite always, MariaDB when one is reachable.</summary>
public abstract class LeaderboardHostTests : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "tilepark-board-" + Guid.NewGuid().ToString("N"));
    protected readonly World world;

    protected LeaderboardHostTests()
    {
        // The folder must exist before Board() is called, as the SQLite database is kept in it.
        Directory.CreateDirectory(dir);
        world = new World(new WorldOptions { platform = new HeadlessPlatform() });
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private protected abstract LeaderboardDatabase Board();

    protected void Ranks_count_players_ahead_and_upserts_replace_a_rows_experience()
    {
        var host = new DesktopHost(world, new DesktopHostOptions { leaderboard = Board() });
        // Random ids keep this run's rows apart from those that a server may still hold from
        // earlier runs.
        string a = "t-" + Guid.NewGuid().ToString("N")[..8], b = a + "b", c = a + "c";
        // Player a is written twice and must end as one row with 200. If the second upsert added a
        // row, the count between 0 and 200 would be 2 instead of 1.
        foreach ((string id, int exp) in new[] { (a, 100), (b, 300), (c, 0), (a, 200) })
        {
            Assert.Equal("1", host.Call("MyUpdate", MainSceneController.UpsertStatement(id, exp)));
        }
        // The query's answer ends with the separator passed in, so At strips it before parsing the
        // count.
        string Rank(int exp) => host.Call("MyQuery", MainSceneController.RankStatement(exp), "|")!;
        Assert.EndsWith("|", Rank(300));
        // Between this test's rows: 300 is ahead of 200, and both are ahead of 0.
        int At(int exp) => int.Parse(Rank(exp).TrimEnd('|'), System.Globalization.CultureInfo.InvariantCulture);
        // Differences are compared because other rows may add to each count. In an empty table
        // At(300) is 0, At(200) is 1 for b, and At(0) is 2 for a and b; c, at 0, is not above 0.
        Assert.Equal(1, At(200) - At(300));
        Assert.Equal(1, At(0) - At(200));
        // A refused statement throws nothing: updates and inserts answer "0" and a query answers
        // empty text, with one log line for each of the three.
        Assert.Equal("0", host.Call("MyUpdate", "DELETE FROM quernfield"));
        Assert.Equal("", host.Call("MyQuery", "SELECT serino FROM quernfield", "|"));
        Assert.Equal("0", host.Call("MyInsert", "DROP TABLE quernfield"));
        Assert.Equal(3, world.log.lines.Count(l => l.Contains("refused a statement", StringComparison.Ordinal)));
        // The same difference as before shows that the refused DELETE left the rows in place.
        Assert.Equal(1, At(200) - At(300));
    }
}

public sealed class SqliteLeaderboardTests : LeaderboardHostTests
{
    private protected override LeaderboardDatabase Board() => LeaderboardDatabase.Sqlite(dir, world.log);

    [Fact]
    public void On_sqlite_the_leaderboard_counts_and_keeps_rows() => Ranks_count_players_ahead_and_upserts_replace_a_rows_experience();

    [Fact]
    public void The_rows_outlive_the_host_in_the_data_folder()
    {
        // Two hosts in turn open the same folder. The second counts the row with 50 as above 49,
        // and the count is exactly 1 because the folder is new for this test.
        new DesktopHost(world, new DesktopHostOptions { leaderboard = Board() }).Call("MyUpdate", MainSceneController.UpsertStatement("keep-me", 50));
        var again = new DesktopHost(world, new DesktopHostOptions { leaderboard = Board() });
        Assert.Equal("1|", again.Call("MyQuery", MainSceneController.RankStatement(49), "|"));
        Assert.True(File.Exists(Path.Combine(dir, LeaderboardDatabase.SqliteFileName)));
    }
}

public sealed class MariaDbLeaderboardTests : LeaderboardHostTests
{
    /// <summary>The test server's connection string; .ci/run starts a server and sets it.</summary>
    public const string Variable = "TILEPARK_TEST_MARIADB";

    /// <summary>
    /// The null-forgiving mark relies on the test that calls this skipping first when the variable
    /// is unset or empty.
    /// </summary>
    private protected override LeaderboardDatabase Board() => LeaderboardDatabase.Server(Environment.GetEnvironmentVariable(Variable)!, world.log);

    [SkippableFact]
    public void On_mariadb_the_leaderboard_counts_and_keeps_rows()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)), $"No MariaDB server: set {Variable} to a connection string to run this test (.ci/run does).");
        Ranks_count_players_ahead_and_upserts_replace_a_rows_experience();
    }

    [Fact]
    public void An_unreachable_server_fails_quietly_and_is_left_alone_for_a_while()
    {
        // A clock that stands still, so the second call falls at the same instant as the first
        // failure and thus within the pause that follows it.
        DateTime now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        LeaderboardDatabase board = LeaderboardDatabase.Server("Server=127.0.0.1;Port=1;User ID=u;Password=secret-pw;Database=d;Connection Timeout=1", world.log, () => now);
        var host = new DesktopHost(world, new DesktopHostOptions { leaderboard = board });
        Assert.Equal("0", host.Call("MyUpdate", MainSceneController.UpsertStatement("a", 1)));
        Assert.Equal("", host.Call("MyQuery", MainSceneController.RankStatement(1), "|"));
        // Two calls but one line: the second gave its empty answer without a further report of the
        // server.
        Assert.Single(world.log.lines, l => l.Contains("did not answer", StringComparison.Ordinal));
        Assert.DoesNotContain(world.log.lines, l => l.Contains("secret-pw", StringComparison.Ordinal));
    }
}
