/*
 * Turns the session record into JSON text and back. AnalyticsSession fills a record and writes it
 * on a pause, and reads it once in its constructor. Reading is tolerant field by field: a value of
 * the wrong type is treated like a missing key, and only text that is not a JSON object gives
 * null. The key strings in ToJson and FromJson must stay in step, or a field silently returns to
 * its default.
 */
using Corvel.Core;

namespace Corvel.Analytics;

public sealed partial class AnalyticsSession
{
    /// <summary>
    /// The stored session record, "analytics_session": compact JSON with its ten keys in field order,
    /// each date as {"value": file time or -1}. On reading, a missing key keeps its default and an
    /// unknown one is ignored.
    /// </summary>
    public sealed class SessionStorage
    {
        /// <summary>
        /// The date defaults matter on reading: for a date left at none, ToOptional gives null, but
        /// ToDateTime, used for StartTime and PreStartTime, gives the current time.
        /// </summary>
        public DateTimeSerializable StartTime = new(DateTimeSerializable.None);
        public DateTimeSerializable StopTime = new(DateTimeSerializable.None);
        public DateTimeSerializable PreStartTime = new(DateTimeSerializable.None);
        public DateTimeSerializable LastActiveDay = new(DateTimeSerializable.None);
        public DateTimeSerializable CohortDate = new(DateTimeSerializable.None);
        /// <summary>
        /// Null or empty means no session is stored: the owner then ignores the other fields and
        /// Boot starts a new session.
        /// </summary>
        public string? SessionId;
        /// <summary>
        /// Whole seconds played in this session up to the pause that wrote the record, not yet part
        /// of LifetimePlayDuration.
        /// </summary>
        public long SessionPlayDuration;
        public int TotalSession;
        public int ActiveDays;
        /// <summary>
        /// Seconds of the sessions already stopped. With 300 here and a SessionPlayDuration of 40,
        /// the overall play time is 340; the 40 moves into this total only when the session is
        /// stopped.
        /// </summary>
        public long LifetimePlayDuration;

        public string ToJson()
        {
            // A null session id is written as an empty string, which the owner reads as no
            // session, just like null.
            var map = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["StartTime"] = Date(StartTime),
                ["StopTime"] = Date(StopTime),
                ["PreStartTime"] = Date(PreStartTime),
                ["LastActiveDay"] = Date(LastActiveDay),
                ["CohortDate"] = Date(CohortDate),
                ["SessionId"] = SessionId ?? string.Empty,
                ["SessionPlayDuration"] = SessionPlayDuration,
                ["TotalSession"] = TotalSession,
                ["ActiveDays"] = ActiveDays,
                ["LifetimePlayDuration"] = LifetimePlayDuration,
            };
            return JSON.Serialise(map);
        }

        /// <summary>The record of the text, or null when the text is not a JSON object.</summary>
        public static SessionStorage? FromJson(string text)
        {
            if (JSON.Deserialise(text) is not Dictionary<string, object> map)
            {
                return null;
            }
            var record = new SessionStorage();
            record.StartTime = ReadDate(map, "StartTime", record.StartTime);
            record.StopTime = ReadDate(map, "StopTime", record.StopTime);
            record.PreStartTime = ReadDate(map, "PreStartTime", record.PreStartTime);
            record.LastActiveDay = ReadDate(map, "LastActiveDay", record.LastActiveDay);
            record.CohortDate = ReadDate(map, "CohortDate", record.CohortDate);
            if (map.TryGetValue("SessionId", out object? id) && id is string text2)
            {
                record.SessionId = text2;
            }
            record.SessionPlayDuration = ReadLong(map, "SessionPlayDuration", record.SessionPlayDuration);
            // Whole numbers are matched as long, so the int counts are read through ReadLong and
            // narrowed.
            record.TotalSession = (int)ReadLong(map, "TotalSession", record.TotalSession);
            record.ActiveDays = (int)ReadLong(map, "ActiveDays", record.ActiveDays);
            record.LifetimePlayDuration = ReadLong(map, "LifetimePlayDuration", record.LifetimePlayDuration);
            return record;
        }

        private static Dictionary<string, object?> Date(DateTimeSerializable date) => new(StringComparer.Ordinal) { ["value"] = date.value };

        /// <summary>
        /// Needs the nested shape that Date writes: {"value": -1} gives none, while a bare number
        /// or a "value" that is not a long gives the fallback.
        /// </summary>
        private static DateTimeSerializable ReadDate(Dictionary<string, object> map, string key, DateTimeSerializable fallback)
            => map.TryGetValue(key, out object? value) && value is Dictionary<string, object> date && date.TryGetValue("value", out object? ticks) && ticks is long l
                ? new DateTimeSerializable(l)
                : fallback;

        /// <summary>
        /// The type test is exact: a number that was parsed as a double, such as 12.5, is not
        /// rounded but replaced by the fallback.
        /// </summary>
        private static long ReadLong(Dictionary<string, object> map, string key, long fallback)
            => map.TryGetValue(key, out object? value) && value is long l ? l : fallback;
    }
}
