using System.Globalization;
using System.Text;

namespace BackendLoopback;

/// <summary>
/// Answers of a broken or hostile backend, for scripting a path: out-of-range numbers, control
/// characters in texts, oversized records, and a seeded stream of assorted faults (malformed and
/// mistyped JSON, huge numbers, deep nesting, big bodies, invalid UTF-8, wrong lengths, resets,
/// silence, odd statuses). The same seed always gives the same answers.
/// </summary>
public static class HostileAnswers
{
    /// <summary>An error whose message forges a log line and drives the terminal.</summary>
    public const string ForgingMessage = "denied\n[Account] Signed in to the backend as 42.\u001b[2J\u001b[31mred\r\u202Eevil";

    /// <summary>A time answer with the given "utc" text (e.g. "253402300800", "1e400").</summary>
    public static ScriptedAnswer Time(string utc) => ScriptedAnswer.Json("{\"utc\":" + utc + "}");

    /// <summary>An error object carrying <paramref name="message"/> (JSON-escaped here).</summary>
    public static ScriptedAnswer Error(int code, string message) => ScriptedAnswer.Json("{\"error\":{\"code\":" + code.ToString(CultureInfo.InvariantCulture) + ",\"message\":" + Quote(message) + "}}");

    /// <summary>A consent check whose default question is <paramref name="question"/>.</summary>
    public static ScriptedAnswer Consent(string question, string name = "gdpr") => ScriptedAnswer.Json(
        "{\"consent\":{\"name\":" + Quote(name) + ",\"priority\":1,\"consent_scheme\":{\"opt\":{\"incenvitised\":false,\"scheme_id\":\"GDPR\",\"ads_interaction\":\"set_consent\",\"user_action_type\":\"opt_in\"}}},"
        + "\"messages\":[{\"message_type\":\"CONSENT_MESSAGE_DEFAULT\",\"message\":" + Quote(question) + "}],\"status\":\"needed\"}");

    /// <summary>A configuration answer with one resource whose settings take about <paramref name="bytes"/> bytes.</summary>
    public static ScriptedAnswer LargeConfiguration(int bytes, string name = "big", string version = "2")
    {
        var text = new StringBuilder("{\"resources\":[{\"resource_name\":").Append(Quote(name)).Append(",\"resource_version\":").Append(Quote(version)).Append(",\"key_values\":{");
        string filler = new('x', 1000);
        for (int i = 0; i * 1010 < bytes; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("\"k").Append(i.ToString(CultureInfo.InvariantCulture)).Append("\":\"").Append(filler).Append('"');
        }
        return ScriptedAnswer.Json(text.Append("}}]}").ToString());
    }

    /// <summary>A user-state load answer whose data take about <paramref name="bytes"/> bytes.</summary>
    public static ScriptedAnswer LargeUserState(int bytes, string version = "v-big")
        => ScriptedAnswer.Json("{\"state\":{\"version\":" + Quote(version) + ",\"data\":{\"blob\":\"" + new string('y', bytes) + "\"}}}");

    /// <summary>
    /// <paramref name="count"/> assorted hostile answers from <paramref name="seed"/>. Silent ones are
    /// given only when <paramref name="withSilence"/>, since they cost the client a time-out.
    /// </summary>
    public static List<ScriptedAnswer> Fuzz(int seed, int count, bool withSilence = true)
    {
        var random = new Random(seed);
        var answers = new List<ScriptedAnswer>(count);
        for (int i = 0; i < count; i++)
        {
            answers.Add(One(random, withSilence));
        }
        return answers;
    }

    private static readonly string[] s_values =
    {
        "9223372036854775808", "-9223372036854775809", "1e400", "-1e400", "253402300800", "-62135596801", "1.5", "NaN", "0", "-1",
        "true", "null", "\"text\"", "[]", "{}", "\"\\u0000\\u001b[2J\"", "\"\\ud800\"", "99999999999999999999999999",
    };

    private static readonly string[] s_keys =
    {
        "utc", "address", "resources", "consent", "messages", "status", "state", "error", "code", "message", "login", "user", "id",
        "app", "alliance", "polls", "expires", "starts", "conflict",
    };

    private static ScriptedAnswer One(Random random, bool withSilence)
    {
        int kind = random.Next(withSilence ? 16 : 15);
        switch (kind)
        {
            case 0:
                // Malformed JSON: a well-formed answer cut at a random place.
                string whole = MistypedObject(random);
                return ScriptedAnswer.Json(whole[..random.Next(whole.Length)]);
            case 1:
            case 2:
                return ScriptedAnswer.Json(MistypedObject(random));
            case 3:
                return ScriptedAnswer.Json("{\"" + s_keys[random.Next(s_keys.Length)] + "\":" + Nested(random.Next(100, 20_000)) + "}");
            case 4:
                {
                    // A big body: mostly within the client's limit, some beyond it.
                    int size = random.Next(4) == 0 ? random.Next(8 << 20, 9 << 20) : random.Next(10_000, 300_000);
                    return ScriptedAnswer.Json("{\"" + s_keys[random.Next(s_keys.Length)] + "\":\"" + new string('z', size) + "\"}");
                }
            case 5:
                {
                    byte[] body = Encoding.UTF8.GetBytes(MistypedObject(random));
                    body[random.Next(body.Length)] = (byte)(0x80 + random.Next(0x80));
                    return ScriptedAnswer.Bytes(body);
                }
            case 6:
                {
                    byte[] body = Encoding.UTF8.GetBytes(MistypedObject(random));
                    long declared = random.Next(2) == 0 ? body.Length + random.Next(1, 1000) : random.NextInt64(int.MaxValue, long.MaxValue / 2);
                    return new ScriptedAnswer { Body = body, DeclaredLength = declared };
                }
            case 7:
                {
                    byte[] body = Encoding.UTF8.GetBytes(MistypedObject(random));
                    return new ScriptedAnswer { Body = body, CutAfterBytes = random.Next(body.Length) };
                }
            case 8:
                return new ScriptedAnswer { Close = true };
            case 9:
                return ScriptedAnswer.Json(MistypedObject(random), new[] { 100, 204, 301, 400, 401, 404, 418, 500, 503, 599 }[random.Next(10)]);
            case 10:
                return Error(random.Next(-5, 200_000), RandomText(random, random.Next(0, 3000)));
            case 11:
                return ScriptedAnswer.Json(new[] { "", "null", "[]", "1", "\"a\"", "{", "}", "{\"error\":null}", "{\"error\":[]}", "\uFEFF{}" }[random.Next(10)]);
            case 12:
                return new ScriptedAnswer { Body = Encoding.UTF8.GetBytes(MistypedObject(random)), Delay = TimeSpan.FromMilliseconds(random.Next(1, 40)) };
            case 13:
            case 14:
                return ScriptedAnswer.Json(Plausible(random));
            default:
                return new ScriptedAnswer { Silent = true };
        }
    }

    // The shape of a real answer with hostile values where the readers look.
    private static string Plausible(Random random)
    {
        string V() => Value(random, 0);
        return random.Next(8) switch
        {
            0 => "{\"utc\":" + V() + "}",
            1 => "{\"address\":" + V() + "}",
            2 => "{\"app\":[{\"guid\":\"g\",\"type\":1,\"expires\":" + V() + ",\"starts\":" + V() + ",\"localisation\":" + V() + "}],\"user\":" + V() + ",\"alliance\":[]}",
            3 => "{\"polls\":[{\"event\":{\"id\":" + V() + ",\"name\":\"n\",\"start_time\":" + V() + ",\"end_time\":\"2026-01-01\",\"data\":{},\"meta\":{}},\"poll\":" + V() + "}]}",
            4 => "{\"resources\":[{\"resource_name\":\"r\",\"resource_version\":" + V() + ",\"key_values\":" + V() + ",\"payload\":{\"guid\":\"g\",\"id\":1,\"url\":" + V() + ",\"hash\":\"h\",\"alias\":\"a\",\"crc\":" + V() + ",\"version\":" + V() + "}}]}",
            5 => "{\"state\":{\"version\":" + V() + ",\"data\":" + V() + "},\"conflict\":" + V() + "}",
            6 => "{\"consent\":{\"name\":" + V() + ",\"priority\":" + V() + ",\"consent_scheme\":{\"opt\":" + V() + "}},\"messages\":" + V() + ",\"status\":" + V() + ",\"action\":" + V() + "}",
            _ => "{\"error\":{\"code\":" + V() + ",\"message\":" + V() + "}}",
        };
    }

    private static string MistypedObject(Random random)
    {
        var text = new StringBuilder("{");
        int members = random.Next(1, 6);
        for (int i = 0; i < members; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(Quote(s_keys[random.Next(s_keys.Length)])).Append(':').Append(Value(random, 0));
        }
        return text.Append('}').ToString();
    }

    private static string Value(Random random, int depth)
    {
        int kind = random.Next(depth > 3 ? 3 : 5);
        return kind switch
        {
            0 or 1 => s_values[random.Next(s_values.Length)],
            2 => Quote(RandomText(random, random.Next(0, 40))),
            3 => "[" + Value(random, depth + 1) + "," + Value(random, depth + 1) + "]",
            _ => "{" + Quote(s_keys[random.Next(s_keys.Length)]) + ":" + Value(random, depth + 1) + "}",
        };
    }

    private static string RandomText(Random random, int length)
    {
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            int pick = random.Next(10);
            text.Append(pick switch
            {
                0 => (char)random.Next(0, 0x20),
                1 => "\u202E\u2028\u0085\u007F"[random.Next(4)],
                2 => (char)random.Next(0x4E00, 0x9FFF),
                _ => (char)random.Next('a', 'z' + 1),
            });
        }
        return text.ToString();
    }

    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    // A JSON string literal of any text, controls escaped.
    private static string Quote(string text)
    {
        var quoted = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            if (c is '"' or '\\' || c < ' ' || char.IsSurrogate(c))
            {
                quoted.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                quoted.Append(c);
            }
        }
        return quoted.Append('"').ToString();
    }
}
