/*
 * Rewrites the classes of numbers, their separators and terminators, and combining marks in place,
 * so that the neutral and implicit-level rules afterwards meet simpler input. It works on the runs
 * in s_isolatingSequences and reads their SOS, so FindIsolatingRunSequences and DetermineSosAndEos
 * must have run for the same paragraph. Lookups stay between a run's StartIndex and LastIndex,
 * with SOS answering for what precedes it. Embedding levels are not touched here; separators and
 * terminators that join no number become ON and are left to ResolveNeutralTypes.
 */
namespace Corvel.UI;

public static partial class BidiEmbedding
{
    /// <summary>Numbers, separators, terminators and combining marks, run by run, in four passes.</summary>
    private static void ResolveWeakTypes(BidiContextSegment segment)
    {
        BidiType[] types = segment.Context.BidiTypes;
        foreach (IsolatingRunSequence run in s_isolatingSequences)
        {
            // Must come before AL is folded into R: only AL turns a later EN into AN, and
            // afterwards the two could not be told apart.
            ResolveMarksAndArabicNumbers(types, run);
            for (int i = run.StartIndex; i <= run.LastIndex; i++)
            {
                if (types[i] == BidiType.AL)
                {
                    types[i] = BidiType.R;
                }
            }
            ResolveSeparatorsAndTerminators(types, run);
            // Must come last: in L EN ES EN the separator joins the digits only while they are
            // still EN, and then all three become L.
            ResolveEuropeanNumbersAfterL(types, run);
        }
    }

    // A combining mark takes the class of what it follows; a European digit after Arabic text is an Arabic number.
    private static void ResolveMarksAndArabicNumbers(BidiType[] types, IsolatingRunSequence run)
    {
        for (int i = run.StartIndex; i <= run.LastIndex; i++)
        {
            BidiType type = types[i];
            if (type == BidiType.NSM)
            {
                if (i == run.StartIndex)
                {
                    types[i] = run.SOS;
                }
                else
                {
                    // The preceding class is already resolved in this pass, so stacked marks pass
                    // it along: R NSM NSM becomes R R R.
                    types[i] = IsIsolateFormatting(types[i - 1]) ? BidiType.ON : types[i - 1];
                }
            }
            else if (type == BidiType.EN)
            {
                // Only the nearest strong class counts: AL WS EN ends in AN, while AL L EN keeps
                // EN. SOS need not be asked when none is found, as it is only L or R.
                for (int k = i - 1; k >= run.StartIndex; k--)
                {
                    BidiType before = types[k];
                    if (IsStrongType(before))
                    {
                        if (before == BidiType.AL)
                        {
                            types[i] = BidiType.AN;
                        }
                        break;
                    }
                }
            }
        }
    }

    // One pass: the previous class is the one already resolved in this pass, the next is the one before it.
    private static void ResolveSeparatorsAndTerminators(BidiType[] types, IsolatingRunSequence run)
    {
        int first = run.StartIndex;
        int last = run.LastIndex;
        for (int i = first; i <= last; i++)
        {
            switch (types[i])
            {
                case BidiType.CS:
                    if (i == first || i == last)
                    {
                        types[i] = BidiType.ON;
                    }
                    else
                    {
                        BidiType previous = types[i - 1];
                        // EN CS EN becomes three EN, but EN CS AN gives ON. With two separators,
                        // EN CS CS EN, the first sees a CS ahead and the second an ON behind, so
                        // both become ON.
                        bool number = previous == types[i + 1] && (previous == BidiType.EN || previous == BidiType.AN);
                        types[i] = number ? previous : BidiType.ON;
                    }
                    break;
                case BidiType.ES:
                    // Digits after Arabic letters are AN by now, so a separator between them
                    // becomes ON.
                    bool between = i != first && i != last && types[i - 1] == BidiType.EN && types[i + 1] == BidiType.EN;
                    types[i] = between ? BidiType.EN : BidiType.ON;
                    break;
                case BidiType.ET:
                    // At the run's first index the search range is empty and the answer is false,
                    // so nothing before the run is read. An AN behind does not rule out an EN
                    // ahead: AN ET EN still turns the terminator into EN.
                    bool european = FindEuropeanNumber(types, i - 1, first, -1);
                    if (!european && i != last)
                    {
                        european = FindEuropeanNumber(types, i + 1, last, 1);
                    }
                    types[i] = european ? BidiType.EN : BidiType.ON;
                    break;
            }
        }
    }

    // Walks from 'from' to 'to' inclusive: an EN answers true, an AN ends the search, anything else is passed over.
    private static bool FindEuropeanNumber(BidiType[] types, int from, int to, int step)
    {
        // The sign of step picks the comparison, so one loop serves both directions. The number
        // need not be adjacent: from the ET in EN WS ET the search passes the space and finds EN.
        for (int k = from; step < 0 ? k >= to : k <= to; k += step)
        {
            if (types[k] == BidiType.EN)
            {
                return true;
            }
            if (types[k] == BidiType.AN)
            {
                return false;
            }
        }
        return false;
    }

    // A European number in left-to-right context is left to right.
    private static void ResolveEuropeanNumbersAfterL(BidiType[] types, IsolatingRunSequence run)
    {
        for (int i = run.StartIndex; i <= run.LastIndex; i++)
        {
            if (types[i] != BidiType.EN)
            {
                continue;
            }
            // Without a strong class before it, the digit follows SOS: at paragraph level 0 it
            // becomes L and keeps level 0, at level 1 it stays EN and ResolveImplicitLevels lifts
            // it to 2.
            BidiType strong = run.SOS;
            for (int k = i - 1; k >= run.StartIndex; k--)
            {
                // Testing L and R is enough, since AL has already been turned into R throughout
                // the run.
                if (types[k] == BidiType.L || types[k] == BidiType.R)
                {
                    strong = types[k];
                    break;
                }
            }
            if (strong == BidiType.L)
            {
                types[i] = BidiType.L;
            }
        }
    }
}
