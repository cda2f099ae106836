using System.Text.Json;
using Tilewright.Engine;

namespace Tilewright.Services.StandIns;

/// <summary>
/// The consent answer kept in the data directory: <c>{"answer":"accepted"}</c> or
/// <c>{"answer":"declined"}</c>. Anything else, a damaged or oversized file included, counts as
/// no answer (the form is shown again), with a warning.
/// </summary>
internal sealed class ConsentAnswerFile(string path)
{
    private const int MaxBytes = 4096;
    private const string Accepted = "accepted";
    private const string Declined = "declined";

    /// <summary>The kept answer, or null when there is none.</summary>
    public bool? Read(ILog log)
    {
        using var document = BoundedJsonFile.Read(path, MaxBytes, out var problem);
        if (document is null)
        {
            if (problem is not null)
            {
                log.Warning($"Consent answer {path}: {problem}; the form is shown again.");
            }
            return null;
        }
        if (document.RootElement.ValueKind == JsonValueKind.Object
            && document.RootElement.TryGetProperty("answer", out var answer)
            && answer.ValueKind == JsonValueKind.String)
        {
            switch (answer.GetString())
            {
                case Accepted:
                    return true;
                case Declined:
                    return false;
            }
        }
        log.Warning($"Consent answer {path} holds no answer; the form is shown again.");
        return null;
    }

    /// <summary>Writes the answer through a temporary file, so a crash leaves the old answer or the new one.</summary>
    public void Write(bool accepted)
    {
        string temp = path + ".tmp";
        // A pipe left under the temporary name would block the write; the name is ours to clear.
        File.Delete(temp);
        File.WriteAllText(temp, "{\"answer\":\"" + (accepted ? Accepted : Declined) + "\"}\n");
        File.Move(temp, path, overwrite: true);
    }
}
