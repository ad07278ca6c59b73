using Tallwind.Platform;
using Tallwind.Tests.Screens;
using Tallwind.Tests.Ui;

namespace Tallwind.Tests.Economy;

/// <summary>A power-up's stock is drawn in a small round badge, in the shop and on the buttons in play; a large stock must stay inside it.</summary>
public class StockBadgeTests
{
    public static TheoryData<int> Stocks => new() { 5, 42, 100, 1000, 99999 };

    [Theory]
    [MemberData(nameof(Stocks))]
    public void The_shop_draws_the_stock_inside_its_badge(int stock)
    {
        var f = new EconomyFixture(s => s.SetInt("SHIELD", stock));
        f.OpenShop();

        AssertInsideBadge(f.Engine, stock);
    }

    [Theory]
    [MemberData(nameof(Stocks))]
    public void The_power_up_buttons_in_play_draw_the_stock_inside_their_badge(int stock)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("SHIELD", stock);
        var f = new ScreensFixture(store);
        f.StateMachine().PlayingGame();
        f.Host.Step(1);

        AssertInsideBadge(f.Engine, stock);
    }

    /// <summary>The count's text must fit the square inside the badge's circle, the disc drawn just before it.</summary>
    private static void AssertInsideBadge(Engine engine, int stock)
    {
        var painter = new RecordingPainter(540, 960);
        engine.Ui.Draw(painter);
        var calls = painter.Calls;
        var text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var at = calls.FindIndex(c => c.kind == "Text" && c.text == text);
        Assert.True(at > 0, $"the stock {text} is not drawn");
        var badge = calls.FindLastIndex(at - 1, c => c.kind == "Ellipse");
        Assert.True(badge >= 0, "no badge under the stock");
        var inner = calls[badge].size.x * 2f / MathF.Sqrt(2f);
        var width = painter.MeasureText(text, calls[at].size.y).x;
        Assert.True(width <= inner, $"the stock {text} is {width:0} px wide in a badge that holds {inner:0} px");
    }
}
