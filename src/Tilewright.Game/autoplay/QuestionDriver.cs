namespace Tilewright.Game.Autoplay;

/// <summary>The puzzle's question: read for a moment, then answered right as often as the profile is.</summary>
internal sealed class QuestionDriver(PlayContext play)
{
    /// <summary>Seconds the question is looked at before an answer is tapped.</summary>
    public const float QuestionReadSeconds = 1.5f;

    private float _since = -1f;
    private bool? _right;

    /// <summary>True while the question is up.</summary>
    public bool Step()
    {
        var layout = play.Layout;
        if (layout.answerButtons is not { } answers || layout.puzzleAnswer is not { IsAnswered: false } || layout.definition?.Puzzle is not { } def)
        {
            return false;
        }
        var yes = answers.Yes;
        if (yes.IsDestroyed || !yes.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        if (_since < 0f)
        {
            _since = play.Now;
        }
        if (play.Now - _since < QuestionReadSeconds)
        {
            return true;
        }
        var s = play.Summary;
        // The bot answers every third question wrong; a person is right at the profile's rate.
        _right ??= play.Profile.IsBot ? s.QuestionsAnswered % 3 != 2 : play.Choices.NextDouble() < play.Profile.QuizRight;
        bool right = _right.Value;
        if (play.Tapper.TapWhenShown(right == def.Answer ? answers.Yes : answers.No))
        {
            s.QuestionsAnswered++;
            _since = -1f;
            _right = null;
            if (right)
            {
                s.QuestionsRight++;
            }
        }
        return true;
    }
}
