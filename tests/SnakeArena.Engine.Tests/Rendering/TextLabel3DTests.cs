namespace SnakeArena.Engine.Tests.Rendering;

public sealed class TextLabel3DTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Characters_and_strings_set_in_turn_show_the_last_one_whichever_way_it_is_read()
    {
        var label = new Entity("label").AddComponent<TextLabel3D>();
        void Shows(string expected)
        {
            Assert.Equal(expected, label.TextSpan.ToString());
            Assert.Equal(expected, label.Text);
            Assert.Equal(expected, label.TextSpan.ToString()); // reading the string changes nothing
        }

        Shows("");
        label.SetText("LV 9\nGee");
        Shows("LV 9\nGee");
        label.SetText("LV 10\nGee"); // longer, after its string was read
        Shows("LV 10\nGee");
        label.SetText("LV 1234567\n熊大大 and a much longer name than the room the label had"); // past the room it had
        Shows("LV 1234567\n熊大大 and a much longer name than the room the label had");
        label.SetText("LV 2\nK"); // shorter: nothing of the longer text is left behind
        Shows("LV 2\nK");
        label.Text = "plain";
        Shows("plain");
        label.SetText("");
        Shows("");
        label.Text = null!;
        Shows("");
    }
}
