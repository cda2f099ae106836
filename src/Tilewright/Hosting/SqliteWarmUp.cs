using Microsoft.Data.Sqlite;

namespace Tilewright.Hosting;

/// <summary>
/// The database library's first opening (its native library, its provider and their set-up) done
/// on a thread of its own while the command line is read: the stores then open without that wait.
/// </summary>
internal static class SqliteWarmUp
{
    public static void Start()
    {
        var thread = new Thread(() =>
        {
            try
            {
                using var connection = new SqliteConnection("Data Source=:memory:");
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT 1";
                command.ExecuteScalar();
                StartupClock.Mark("database library ready");
            }
            catch (SqliteException)
            {
                // The stores open it again and report what is wrong.
            }
        })
        { IsBackground = true, Name = "early database" };
        thread.Start();
    }
}
