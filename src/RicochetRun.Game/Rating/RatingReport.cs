/*
 * Turns finished level ratings into two strings, a pipe-delimited table and an indented JSON
 * document, without playing or recalculating anything. Both walk the ratings in the order given,
 * then each level's bots, and take bot labels from one shared mapping and the difficulty formula
 * from one shared constant. The seed count is only printed, so the caller must pass the number the
 * games were really played with. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace RicochetRun.Game.Rating;

/// <summary>The rate table as text for a designer and as JSON for a script; both carry the same figures.</summary>
public static class RatingReport
{
    /// <summary>The name each bot goes by in the table and the JSON.</summary>
    public static string Name(RatingBot bot) => bot switch
    {
        RatingBot.Autoplay => "autoplay",
        RatingBot.Careless => "careless",
        _ => "human-like",
    };

    /// <summary>
    /// Gives one row per bot; an empty list still yields the heading, the column titles and the
    /// closing definition.
    /// </summary>
    public static string Table(IReadOnlyList<LevelRating> ratings, int seeds)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(inv, $"Each level played {seeds} times by each bot (seeds 1 to {seeds}).");
        sb.AppendLine("| level | difficulty | bot | won | followers at finish (mean) | score median | score p90 | seconds to outcome (median) |");
        sb.AppendLine("|---|---:|---|---:|---:|---:|---:|---:|");
        foreach (var r in ratings)
        {
            // Reset for each level, so its name and difficulty stand only on its first bot's row
            // and the rows below leave both cells blank.
            bool first = true;
            foreach (var (bot, f) in r.Bots)
            {
                string level = first ? r.Name : "";
                string difficulty = first ? Format(r.Difficulty) : "";
                string undecided = f.Undecided > 0 ? string.Create(inv, $" ({f.Undecided} undecided)") : "";
                // Shares the won cell with the undecided note: 17 wins in 20 with 2 undecided and
                // 3 errors reads "85 % (2 undecided) (3 errors logged)".
                if (f.Errors > 0) undecided += string.Create(inv, $" ({f.Errors} errors logged)");
                sb.AppendLine(inv, $"| {level} | {difficulty} | {Name(bot)} | {f.WinRate * 100:F0} %{undecided} | {f.FollowersMean:F1} of {r.FollowersOnOffer} | {f.ScoreMedian:F0} | {f.ScoreP90:F0} | {f.SecondsMedian:F1} |");
                first = false;
            }
        }
        sb.Append(Difficulty.Definition);
        return sb.ToString();
    }

    public static string Json(IReadOnlyList<LevelRating> ratings, int seeds)
    {
        using var stream = new MemoryStream();
        // This inner block must close before the stream is read, because disposing the writer
        // flushes the JSON it still buffers.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seeds", seeds);
            w.WriteString("difficulty", Difficulty.Definition);
            w.WriteStartArray("levels");
            foreach (var r in ratings)
            {
                w.WriteStartObject();
                w.WriteString("level", r.Name);
                // JSON has no NaN and the writer throws on it, so a level without a difficulty
                // gets null.
                if (double.IsNaN(r.Difficulty)) w.WriteNull("difficulty");
                else w.WriteNumber("difficulty", Math.Round(r.Difficulty, 3));
                w.WriteNumber("followersOnOffer", r.FollowersOnOffer);
                w.WriteStartObject("bots");
                foreach (var (bot, f) in r.Bots)
                {
                    w.WriteStartObject(Name(bot));
                    w.WriteNumber("games", f.Games);
                    // Stays a share rounded to three decimals, where the table shows a percentage:
                    // 2 wins in 3 give 0.667 here and "67 %" there.
                    w.WriteNumber("winRate", Math.Round(f.WinRate, 3));
                    w.WriteNumber("followersAtFinishMean", Math.Round(f.FollowersMean, 3));
                    w.WriteNumber("followersAtFinishMedian", f.FollowersMedian);
                    w.WriteNumber("scoreMedian", f.ScoreMedian);
                    w.WriteNumber("scoreP90", f.ScoreP90);
                    w.WriteNumber("secondsToOutcomeMedian", Math.Round(f.SecondsMedian, 3));
                    w.WriteNumber("undecided", f.Undecided);
                    w.WriteNumber("errors", f.Errors);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static string Format(double d) => double.IsNaN(d) ? "–" : d.ToString("F2", CultureInfo.InvariantCulture);
}
