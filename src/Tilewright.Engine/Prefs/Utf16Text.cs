/*
 * Repairs UTF-16 text in two passes: a read-only scan finds the first unpaired surrogate, and only
 * if there is one does a second pass copy the text and replace from that index on.
 */
namespace Tilewright.Engine;

internal static class Utf16Text
{
    /// <summary>Returns <paramref name="text"/> itself when it is well-formed UTF-16, else a copy with U+FFFD for each unpaired surrogate.</summary>
    public static string ReplaceUnpairedSurrogates(string text)
    {
        var bad = FirstUnpaired(text);
        if (bad < 0)
        {
            return text;
        }

        return string.Create(text.Length, (text, bad), static (span, state) =>
        {
            state.text.AsSpan().CopyTo(span);
            // The scan has already accepted everything before state.bad, so starting there cannot
            // split a valid pair.
            for (var i = state.bad; i < span.Length; i++)
            {
                if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
                {
                    // Steps over the low half, which would otherwise look unpaired and be
                    // replaced.
                    i++;
                }
                else if (char.IsSurrogate(span[i]))
                {
                    span[i] = '\uFFFD';
                }
            }
        });
    }

    private static int FirstUnpaired(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
            {
                continue;
            }

            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            return i;
        }

        return -1;
    }
}
