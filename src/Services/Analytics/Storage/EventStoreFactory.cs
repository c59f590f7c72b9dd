/*
 * Chooses the event store from the settings: a connection string that is not blank selects
 * PostgreSQL, anything else the SQLite file in the data folder. Create only builds the store;
 * connections are opened when it is first used.
 */
using Tessamoor.Services.Hosting;

namespace Tessamoor.Services.Analytics.Storage;

/// <summary>Picks the store the settings name.</summary>
internal static class EventStoreFactory
{
    public static SqlEventStore Create(ServicesOptions options)
    {
        var connectionString = options.Analytics.PostgreSqlConnectionString;
        if (!string.IsNullOrWhiteSpace(connectionString))
        {
            try
            {
                // Npgsql parses the string during construction, so a malformed one fails here, at
                // creation. A server that cannot be reached shows up only when a connection is
                // opened.
                return new PostgresEventStore(connectionString, options.LocalTimeUtcOffset);
            }
            catch (ArgumentException)
            {
                // The message could quote the connection string, password and all.
                throw new ServicesConfigurationException(
                    $"{ServicesOptions.SectionName}:{nameof(ServicesOptions.Analytics)}:{nameof(AnalyticsOptions.PostgreSqlConnectionString)} is not a valid connection string.");
            }
        }

        return new SqliteEventStore(Path.Combine(DataFolderOf(options), SqliteEventStore.FileName), options.LocalTimeUtcOffset);
    }

    /// <summary>
    /// DoNotVerify returns the default path even if the folder does not exist yet; SqliteEventStore
    /// creates it on opening. A relative DataFolder is resolved against the current directory.
    /// </summary>
    public static string DataFolderOf(ServicesOptions options) =>
        string.IsNullOrWhiteSpace(options.DataFolder)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tessamoor", "services")
            : Path.GetFullPath(options.DataFolder);
}
