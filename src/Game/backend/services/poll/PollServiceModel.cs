/*
 * Turns the backend's poll trees into Event, Question, QuestionAndResult, Poll and PollAndEvent
 * objects. Each type's CreateFromDataTree passes its Initialise to PollRead.Create, which makes an
 * empty object and fills it from the tree, or logs and returns null when a PollDataException is
 * thrown. Parent types turn a child's null back into an exception, so a failure climbs: one
 * unreadable question fails its Poll and then the PollAndEvent around it, and each level logs its
 * own tree.
 */
using System.Globalization;
using System.Text;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Vantor.Services.Leaderboard;

namespace Corvel.Vantor.Services.PollServiceModel;

/// <summary>A record of the poll answers that does not read.</summary>
public sealed class PollDataException(string message) : Exception(message);

/// <summary>
/// Reading helpers of the poll records. Every key is required unless said otherwise; numbers may
/// come as numeric text; dates are ISO 8601, taken as UTC when they name no zone, whatever the
/// device's culture.
/// </summary>
internal static class PollRead
{
    /// <summary>
    /// Only a missing key fails here. A key present with null returns null, and the reader on top
    /// decides whether that will do: Text lets it through, List throws.
    /// </summary>
    public static object? Required(IReadOnlyDictionary<string, object?> tree, string key)
        => tree.TryGetValue(key, out object? value) ? value : throw new PollDataException("Key \"" + key + "\" not given.");

    public static int Int32(IReadOnlyDictionary<string, object?> tree, string key) => Int32Of(Required(tree, key), key);

    /// <summary>
    /// The key serves only to name the field in the message, which is why a list element can be
    /// read under the key of its list.
    /// </summary>
    public static int Int32Of(object? value, string key)
        => LooseConvert.TryToInt32(value, out int n) ? n : throw new PollDataException("\"" + key + "\" is not a 32-bit number.");

    public static string? Text(IReadOnlyDictionary<string, object?> tree, string key) => TextOf(Required(tree, key));

    // Objects and lists (free-form event data) are kept as their JSON text.
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        IDictionary<string, object?> or IList<object?> => JSON.Serialise(value),
        IConvertible c => c.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    public static DateTime Date(IReadOnlyDictionary<string, object?> tree, string key)
        => LooseConvert.TryToUtcDate(Required(tree, key), out var date) ? date : throw new PollDataException("\"" + key + "\" is not a date.");

    public static List<object?> List(IReadOnlyDictionary<string, object?> tree, string key)
        => Required(tree, key) as List<object?> ?? throw new PollDataException("\"" + key + "\" is not an array.");

    /// <summary>
    /// A missing key throws, but a value of another type gives null; the child's CreateFromDataTree
    /// then logs "Data not given." and the parent fails in turn.
    /// </summary>
    public static Dictionary<string, object?>? Object(IReadOnlyDictionary<string, object?> tree, string key)
        => Required(tree, key) as Dictionary<string, object?>;

    /// <summary>Runs the initialiser; a failure is logged with the record and gives null.</summary>
    public static T? Create<T>(IReadOnlyDictionary<string, object?>? tree, Action<T, IReadOnlyDictionary<string, object?>> initialise, bool verbose) where T : class, new()
    {
        var created = new T();
        try
        {
            // Thrown inside the try so that a null tree takes the same logging path as a bad
            // field.
            if (tree == null)
            {
                throw new PollDataException("Data not given.");
            }
            initialise(created, tree);
            return created;
        }
        catch (PollDataException e)
        {
            // Only a PollDataException ends up here; other exceptions leave Create and reach its
            // caller. The partly filled object is dropped, and the tree passes through BodyMasker
            // before it is logged.
            string data = tree == null ? "null" : BodyMasker.ToLogText((object)tree);
            if (verbose)
            {
                Log.Verbose(LogID.VANTOR, e.Message);
                Log.Verbose(LogID.VANTOR, data);
            }
            else
            {
                Log.Exception(LogID.VANTOR, e.Message);
                Log.Exception(LogID.VANTOR, data);
            }
            return null;
        }
    }

    /// <summary>Each item followed by ", ", with the trailing separator trimmed.</summary>
    public static string Join<T>(IEnumerable<T> items)
    {
        var text = new StringBuilder();
        foreach (var item in items)
        {
            // The items 1, 2 and 3 build "1, 2, 3, ", which the trim below cuts to "1, 2, 3". An
            // empty sequence gives an empty text.
            text.Append(CultureInfo.InvariantCulture, $"{item}, ");
        }
        return text.ToString().TrimEnd(',', ' ');
    }
}

public sealed class Event
{
    public int Id { get; private set; }

    public string? Name { get; private set; }

    public DateTime StartTime { get; private set; }

    public DateTime EndTime { get; private set; }

    public string? Data { get; private set; }

    public string? Meta { get; private set; }

    /// <summary>
    /// An unreadable event is logged at the verbose level here; PollAndEvent then throws for it,
    /// and that second failure goes through Log.Exception.
    /// </summary>
    public static Event? CreateFromDataTree(IReadOnlyDictionary<string, object?>? dataTree) => PollRead.Create<Event>(dataTree, static (e, t) => e.Initialise(t), verbose: true);

    private void Initialise(IReadOnlyDictionary<string, object?> dataTree)
    {
        // All six keys must be present, and the id and both dates must convert. Name, Data and
        // Meta may be null.
        Id = PollRead.Int32(dataTree, "id");
        Name = PollRead.Text(dataTree, "name");
        StartTime = PollRead.Date(dataTree, "start_time");
        EndTime = PollRead.Date(dataTree, "end_time");
        Data = PollRead.Text(dataTree, "data");
        Meta = PollRead.Text(dataTree, "meta");
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[Event: Id={0}, Name={1}, StartTime={2}, EndTime={3}, Data={4}, Meta={5}]", Id, Name, StartTime, EndTime, Data, Meta);
}

public class Question
{
    public string? Language { get; private set; }

    public string? Name { get; private set; }

    public List<string?> Responses { get; private set; } = new();

    public static Question? CreateFromDataTree(IReadOnlyDictionary<string, object?>? dataTree) => PollRead.Create<Question>(dataTree, static (q, t) => q.Initialise(t), verbose: false);

    /// <summary>
    /// Virtual so that QuestionAndResult can extend it: its own factory reaches the override, which
    /// reads these three keys first and its results after them.
    /// </summary>
    public virtual void Initialise(IReadOnlyDictionary<string, object?> dataTree)
    {
        Language = PollRead.Text(dataTree, "language");
        Name = PollRead.Text(dataTree, "name");
        // Elements become text one by one, so the number 5 turns into "5" and a null stays in the
        // list as a null entry.
        Responses = PollRead.List(dataTree, "responses").Select(PollRead.TextOf).ToList();
    }

    public virtual string ResonsesString() => PollRead.Join(Responses);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[Question: Language={0}, Name={1}, Responses=[{2}]]", Language, Name, ResonsesString());
}

public sealed class QuestionAndResult : Question
{
    public List<int> Results { get; private set; } = new();

    /// <summary>
    /// Hides the factory of Question. Calling that one with the same tree gives a plain Question,
    /// and "results" is not read.
    /// </summary>
    public static new QuestionAndResult? CreateFromDataTree(IReadOnlyDictionary<string, object?>? dataTree)
        => PollRead.Create<QuestionAndResult>(dataTree, static (q, t) => q.Initialise(t), verbose: false);

    public override void Initialise(IReadOnlyDictionary<string, object?> dataTree)
    {
        base.Initialise(dataTree);
        // ToList converts at once, inside the try of Create, so a single bad number fails the
        // whole record: results of 4, 7 and "x" give no record, not a list of 4 and 7.
        Results = PollRead.List(dataTree, "results").Select(v => PollRead.Int32Of(v, "results")).ToList();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[QuestionAndResult: Language={0}, Name={1}, Responses=[{2}], Results=[{3}]]", Language, Name, ResonsesString(), PollRead.Join(Results));
}

public sealed class Poll
{
    public int Id { get; private set; }

    public string? Name { get; private set; }

    public List<Question> Questions { get; private set; } = new();

    /// <summary>
    /// Null when the tree has no "completion_date", the one optional key of a poll. Once the key is
    /// present its value must convert, or the poll fails.
    /// </summary>
    public DateTime? CompletionDate { get; private set; }

    public static Poll? CreateFromDataTree(IReadOnlyDictionary<string, object?>? dataTree) => PollRead.Create<Poll>(dataTree, static (p, t) => p.Initialise(t), verbose: false);

    private void Initialise(IReadOnlyDictionary<string, object?> dataTree)
    {
        Id = PollRead.Int32(dataTree, "id");
        Name = PollRead.Text(dataTree, "name");
        // Collected in a local list, so Questions is replaced only after each element has been
        // read.
        var questions = new List<Question>();
        foreach (object? element in PollRead.List(dataTree, "data"))
        {
            // A poll is kept whole or not at all: if the second of three questions does not read,
            // the third is not tried and the poll fails.
            questions.Add(Question.CreateFromDataTree(element as Dictionary<string, object?>) ?? throw new PollDataException("Question initiation failed."));
        }
        Questions = questions;
        if (dataTree.ContainsKey("completion_date"))
        {
            CompletionDate = PollRead.Date(dataTree, "completion_date");
        }
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[Poll: Id={0}, Name={1}, Questions={2}, CompletionDate={3}]", Id, Name, PollRead.Join(Questions), CompletionDate);
}

public sealed class PollAndEvent
{
    public Event? Event { get; private set; }

    public Poll? Poll { get; private set; }

    public static PollAndEvent? CreateFromDataTree(IReadOnlyDictionary<string, object?>? dataTree) => PollRead.Create<PollAndEvent>(dataTree, static (p, t) => p.Initialise(t), verbose: false);

    private void Initialise(IReadOnlyDictionary<string, object?> dataTree)
    {
        // Before the dot, Event means the type and not the property of the same name, because the
        // called method is static; Poll below works alike. The event is read first, so when it
        // fails the poll is not read at all.
        Event = Event.CreateFromDataTree(PollRead.Object(dataTree, "event")) ?? throw new PollDataException("Event initiation failed.");
        Poll = Poll.CreateFromDataTree(PollRead.Object(dataTree, "poll")) ?? throw new PollDataException("Poll initiation failed.");
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[PollAndEvent: Event={0}, Poll={1}]", Event, Poll);
}
