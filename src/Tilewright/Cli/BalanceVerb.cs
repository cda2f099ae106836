using System.CommandLine;
using System.Globalization;
using Tilewright.Services.Ads;

namespace Tilewright.Cli;

/// <summary>
/// `tilewright balance`: the headless built-in player over a chain of levels for several seeds,
/// each seed in its own child process, and one row per displayed level of what those runs did.
/// </summary>
internal static class BalanceVerb
{
    /// <summary>A run of more levels than this is a typo; each level is minutes of game time.</summary>
    public const int MaxLevels = 1000;

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var seeds = new Option<string>("--seeds") { Description = "Seeds to play, e.g. 1-8 or 1,2,3,7 (default 1-4).", DefaultValueFactory = _ => "1-4" };
        seeds.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !SeedList.TryParse(r.Tokens[0].Value, out _, out var why))
            {
                r.AddError(why);
            }
        });
        var levels = new Option<int>("--levels")
        {
            Description = "Levels each seed plays (default 40).",
            DefaultValueFactory = _ => 40,
            CustomParser = r => CommandLineApp.WholeNumber(r, v => v),
        };
        levels.Validators.Add(r =>
        {
            CommandLineApp.AtLeastOne(r, "--levels");
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > MaxLevels)
            {
                r.AddError($"--levels must be at most {MaxLevels}");
            }
        });
        var ads = new Option<string?>("--ads") { Description = "Behaviour of the simulated ad network in every run: " + AdNetworkSettings.Help + "." };
        ads.Validators.Add(r =>
        {
            try
            {
                AdNetworkSettings.Parse(r.Tokens.Count == 1 ? r.Tokens[0].Value : "");
            }
            catch (FormatException e)
            {
                r.AddError("--ads: " + e.Message);
            }
        });
        var player = CommandLineApp.PlayerOption("steady");
        var json = new Option<bool>("--json") { Description = "One JSON object a line instead of the table." };
        var keep = new Option<string?>("--keep") { Description = "Keep each seed's data directory as DIR/seed-N (DIR is made if missing)." };
        keep.Validators.Add(CommandLineApp.NotBlank);

        var command = new Command("balance", "Play the levels headless for several seeds at once and print one row per level: "
            + "game time min/median/max, money earned and spent, upgrade levels, power, the share of touched pieces that slowed the roller, videos watched.")
        {
            seeds, levels, player, ads, json, keep,
        };
        command.SetAction(parse =>
        {
            // Checked by the validator already; a failure here would be a parser fault.
            if (!SeedList.TryParse(parse.GetValue(seeds)!, out var list, out var why))
            {
                stderr.WriteLine("tilewright: " + why);
                return CommandLineApp.ExitUsage;
            }
            var run = new BalanceRun(list, parse.GetValue(levels), parse.GetValue(ads), parse.GetValue(keep), stderr)
            {
                Player = Game.Autoplay.PlayerProfile.Named(parse.GetValue(player))!,
            };
            return run.Execute(stdout, parse.GetValue(json));
        });
        return command;
    }
}
