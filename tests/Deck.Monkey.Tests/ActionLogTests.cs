using Deck.Monkey;

namespace Deck.Monkey.Tests;

/// <summary>The action log: a seed always gives the same actions, and every line reads back as the action it was.</summary>
public class ActionLogTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(99, false)]
    public void A_seed_gives_the_same_actions_and_each_line_reads_back_as_written(int seed, bool online)
    {
        var first = Plan(seed, online, 2000);
        var second = Plan(seed, online, 2000);
        Assert.Equal(first.Select(a => a.ToString()), second.Select(a => a.ToString()));

        foreach (var action in first)
        {
            var back = MonkeyAction.Parse(action.ToString());
            Assert.NotNull(back);
            Assert.Equal(action.ToString(), back!.ToString());
        }

        // Every kind of action turns up in a long enough run; an offline run never asks for a second game.
        var verbs = first.Select(a => a.Verb).ToHashSet();
        var expected = MonkeyAction.Verbs.Where(v => online || v is not (MonkeyAction.Online or MonkeyAction.Pair)).Except([MonkeyAction.Start]);
        Assert.All(expected, verb => Assert.Contains(verb, verbs));
        Assert.Equal(online, first.Any(a => a.Game == 'B'));
    }

    [Fact]
    public void A_frozen_game_is_always_thawed_a_few_actions_later()
    {
        var actions = Plan(5, online: true, 3000);
        foreach (var freeze in actions.Where(a => a.Verb == MonkeyAction.Freeze && a.Step < actions.Count - 10))
        {
            var end = actions.FirstOrDefault(a => a.Step > freeze.Step && a.Game == freeze.Game && a.Verb is MonkeyAction.Thaw or MonkeyAction.Kill);
            Assert.True(end != null && end.Step - freeze.Step <= 10, $"step {freeze.Step} froze game {freeze.Game} for good");
        }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("   # a comment", true)]
    [InlineData("12 A tap x=0.5 y=0.25 hold=0 way=together", false)]
    public void Blank_and_comment_lines_are_no_actions(string line, bool none)
    {
        Assert.Equal(none, MonkeyAction.Parse(line) == null);
    }

    [Theory]
    [InlineData("A tap x=0.5")]                 // no step
    [InlineData("3 A fly x=0.5")]               // no such action
    [InlineData("3 AB tap x=0.5")]              // a game is one letter
    [InlineData("3 A tap x")]                   // not key=value
    public void A_line_that_is_no_action_is_refused(string line)
    {
        Assert.Throws<FormatException>(() => MonkeyAction.Parse(line));
    }

    private static List<MonkeyAction> Plan(int seed, bool online, int count)
    {
        var plan = new ActionPlan(seed, online);
        return plan.Opening().Concat(Enumerable.Range(0, count).Select(_ => plan.Next())).ToList();
    }
}
