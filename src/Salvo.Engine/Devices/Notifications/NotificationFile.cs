/*
 * Turns a NotificationSchedule into UTF-8 JSON bytes and back, holding no state and touching no
 * disk itself. Write walks the schedule's channels and notifications; Read rebuilds a new schedule
 * through the same RegisterChannel and Put calls that live code uses, so the next due time is
 * worked out along the way. Read takes its fields through the small helpers at the end, which
 * check presence and JSON type. The two methods spell the field names separately, so a name
 * changed in one must change in the other.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Salvo.Engine.Serialization;

namespace Salvo.Engine.Devices.Notifications;

/// <summary>
/// The text of <c>notifications.json</c>: the registered channels in order and the notifications in id order,
/// times as ISO 8601 with their offset and intervals as <c>d.hh:mm:ss</c>, so both read back exactly.
/// </summary>
public static class NotificationFile
{
    /// <summary>The largest file read: a few channels and one reminder take well under a kilobyte.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static byte[] Write(NotificationSchedule schedule)
    {
        using var buffer = new MemoryStream();
        // The writer has its own buffer and empties it into the stream when disposed, so this
        // block must close before the bytes are taken.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteStartArray("channels");
            foreach (var channel in schedule.Channels)
            {
                json.WriteStartObject();
                json.WriteString("id", channel.Id);
                json.WriteString("name", channel.Name);
                json.WriteString("description", channel.Description);
                json.WriteString("importance", channel.Importance.ToString());
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("notifications");
            foreach (var kept in schedule.Notifications)
            {
                var n = kept.Notification;
                json.WriteStartObject();
                json.WriteNumber("id", kept.Id);
                json.WriteString("channel", kept.Channel);
                // Only Delivered has its own word; a status of any other value is stored as
                // scheduled.
                json.WriteString("status", kept.Status == NotificationStatus.Delivered ? "delivered" : "scheduled");
                json.WriteString("title", n.Title);
                json.WriteString("text", n.Text);
                json.WriteString("smallIcon", n.SmallIcon);
                json.WriteString("largeIcon", n.LargeIcon);
                json.WriteString("fireTime", n.FireTime.ToString("o", CultureInfo.InvariantCulture));
                json.WriteString("repeatInterval", n.RepeatInterval.ToString("c", CultureInfo.InvariantCulture));
                // Null marks a notification that will not show again, such as a delivered one
                // without a repeat. It is written out because Read treats an absent field as an
                // error.
                if (kept.NextShowing is { } next) json.WriteString("nextShowing", next.ToString("o", CultureInfo.InvariantCulture));
                else json.WriteNull("nextShowing");
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a schedule back. Anything the game did not write (not UTF-8 JSON, a key written twice, a field
    /// missing or of another type, a status or time that does not read, a notification on a channel it does not
    /// list) fails with a <see cref="FormatException"/>, <see cref="JsonException"/> or <see cref="DecoderFallbackException"/>.
    /// </summary>
    public static NotificationSchedule Read(byte[] bytes)
    {
        using var document = StrictJson.Parse(StrictJson.Decode(bytes));
        var root = document.RootElement;
        var schedule = new NotificationSchedule();
        // Channels are registered before any notification is read, wherever they stand in the
        // file, because Put refuses a notification whose channel is unknown.
        foreach (var c in Array(root, "channels"))
        {
            var importance = Text(c, "importance");
            // TryParse also accepts numbers: "3" would become Default and count as defined, so the
            // digit test is what holds the file to names.
            if (!Enum.TryParse<NotificationImportance>(importance, ignoreCase: false, out var level) || !Enum.IsDefined(level) || importance.Any(char.IsDigit))
                throw new FormatException($"unknown importance '{importance}'");
            schedule.RegisterChannel(new NotificationChannel(Text(c, "id"), Text(c, "name"), Text(c, "description"), level));
        }
        foreach (var n in Array(root, "notifications"))
        {
            var notification = new LocalNotification
            {
                Title = Text(n, "title"),
                Text = Text(n, "text"),
                SmallIcon = Text(n, "smallIcon"),
                LargeIcon = Text(n, "largeIcon"),
                FireTime = Time(Text(n, "fireTime")),
                RepeatInterval = TimeSpan.ParseExact(Text(n, "repeatInterval"), "c", CultureInfo.InvariantCulture),
            };
            int id = Field(n, "id", JsonValueKind.Number).GetInt32();
            // Applies the service's own limits to stored data: a repeat of 00:00:30 is refused,
            // while 00:00:00 (no repeat) and 00:01:00 pass.
            if (notification.Problem() is { } problem) throw new FormatException($"notification {id}: {problem}");
            // The constructor starts every entry as Scheduled with its fire time as next showing;
            // the initializer overrides both. A daily reminder first shown on 1 May at 09:00 thus
            // resumes at its stored 2 May 09:00, and a finished one keeps null instead of falling
            // due again.
            var kept = new ScheduledNotification(id, Text(n, "channel"), notification)
            {
                Status = Text(n, "status") switch
                {
                    "scheduled" => NotificationStatus.Scheduled,
                    "delivered" => NotificationStatus.Delivered,
                    var other => throw new FormatException($"unknown status '{other}'"),
                },
                NextShowing = n.TryGetProperty("nextShowing", out var next) && next.ValueKind == JsonValueKind.Null ? null : Time(Text(n, "nextShowing")),
            };
            // Must come before Put, which would silently replace the earlier entry with the same
            // id.
            if (schedule.Find(kept.Id) is not null) throw new FormatException($"the id {kept.Id} is listed twice");
            if (!schedule.Put(kept)) throw new FormatException($"notification {kept.Id} is on the channel '{kept.Channel}', which is not listed");
        }
        return schedule;
    }

    /// <summary>
    /// The "o" format carries seven fractional digits, one per tick, so a time written above
    /// returns without rounding.
    /// </summary>
    private static DateTimeOffset Time(string text) => DateTimeOffset.ParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.None);

    private static JsonElement.ArrayEnumerator Array(JsonElement root, string name) => Field(root, name, JsonValueKind.Array).EnumerateArray();

    /// <summary>
    /// Field has already ruled out JSON null, so GetString cannot return null here.
    /// </summary>
    private static string Text(JsonElement parent, string name) => Field(parent, name, JsonValueKind.String).GetString()!;

    /// <summary>
    /// The object test comes first because TryGetProperty throws InvalidOperationException on any
    /// other kind, which is not among the failures Read promises. A channels array holding 5 gives
    /// "expected an object, found Number".
    /// </summary>
    private static JsonElement Field(JsonElement parent, string name, JsonValueKind kind)
    {
        if (parent.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object, found {parent.ValueKind}");
        if (!parent.TryGetProperty(name, out var value)) throw new FormatException($"'{name}' is missing");
        if (value.ValueKind != kind) throw new FormatException($"'{name}' is {value.ValueKind}, not {kind}");
        return value;
    }
}
