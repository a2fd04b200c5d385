namespace Quorvel.AdServer.Storage;

/// <summary>One "/analytic-recieve": the app and device it is about, what the device said, when.</summary>
public sealed record InstallRegistration(
    int AppId, string Device, string Name, string Platform, string Country, string Language, string Version, long At)
{
    /// <summary>One statement for both databases, so concurrent repeats of the same registration meet in
    /// the primary key, not in a race; an unknown app changes nothing.</summary>
    internal const string UpsertOne =
        """
        INSERT INTO installs (app_id, device, app_name, platform, country, language, version, first_seen, last_seen, seen_count)
        SELECT @AppId, @Device, @Name, @Platform, @Country, @Language, @Version, @At, @At, 1
        WHERE EXISTS (SELECT 1 FROM apps WHERE id = @AppId)
        ON CONFLICT (app_id, device) DO UPDATE SET last_seen = excluded.last_seen, seen_count = installs.seen_count + 1,
            app_name = excluded.app_name, platform = excluded.platform, country = excluded.country,
            language = excluded.language, version = excluded.version
        """;
}
