using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Kit;
using Ragline.UI;

namespace Ragline.Tests.UI;

using Input = Ragline.Engine.Input.Input;

/// <summary>The lines that name controls: the menu's follows the bindings, and every hint draws the pad's buttons once the pad was used last.</summary>
public sealed class BindingHintTests : ScreenFixture, IDisposable
{
    public BindingHintTests() => Input.actions = new ActionMap();

    public new void Dispose()
    {
        Input.actions = new ActionMap();
        Strings.Select(0);
        base.Dispose();
    }

    private static BindingHint MenuHint => Named("Hint").GetComponent<BindingHint>()!;

    private static IEnumerable<InputBinding> Glyphs(BindingHint h) =>
        h.label.GetComponentInChildren<HintLine>(true)!.parts.Where(p => p.text == null).Select(p => p.glyph);

    [Fact]
    public void The_menu_line_names_the_keys_as_bound_in_every_language()
    {
        Host.Step(1);
        var label = MenuHint.label;
        Assert.Contains("Enter", label.text);
        Assert.Contains("Esc", label.text);
        Assert.DoesNotContain("{", label.text);

        Input.actions.Rebind(InputAction.MenuPress, InputBinding.Of(Key.K));
        Input.actions.Rebind(InputAction.Back, InputBinding.Of(Key.Backspace));
        Host.Step(1);
        Assert.DoesNotContain("Enter", label.text);
        Assert.DoesNotContain("Esc", label.text);
        Assert.Contains(" K", label.text);
        Assert.Contains("Backspace", label.text);

        for (int language = 1; language < Strings.Table.LanguageCodes.Count; language++)
        {
            Strings.Select(language);
            Host.Step(1);
            Assert.Contains(" K", label.text);
            // the key's own name is in the language too ("Rücktaste", "Retroceso")
            Assert.Contains(InputBinding.Of(Key.Backspace).DisplayName, label.text);
            Assert.DoesNotContain("{", label.text);
        }
    }

    [Fact]
    public void Once_the_pad_is_used_the_hints_draw_its_buttons_and_a_key_brings_the_names_back()
    {
        Host.Script.ConnectPad().PressPad(PadButton.DpadDown);
        Host.Step(2);
        var menu = MenuHint;
        Assert.True(menu.ShowsGlyphs);
        Assert.False(menu.label.enabled);
        var glyphs = Glyphs(menu).ToList();
        // the d-pad's four arms, A to choose, Back and B to go back
        Assert.Equal([PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight, PadButton.FaceDown, PadButton.Back, PadButton.FaceRight],
            glyphs.Select(b => (PadButton)b.code));

        // drawn, not written: the A is a green disc with its letter, and no "D-pad" or "A" name as text of the line
        var g = Host.Draw();
        Assert.Contains(g.Of(DrawKind.Circle), c => c.color == (Color32)UiTheme.Primary);
        Assert.DoesNotContain(g.Texts, t => t.Contains("D-pad"));

        Input.actions.Rebind(InputAction.MenuPress, InputBinding.Of(PadButton.FaceUp));
        Host.Step(1);
        Assert.Contains(InputBinding.Of(PadButton.FaceUp), Glyphs(menu));
        Assert.DoesNotContain(InputBinding.Of(PadButton.FaceDown), Glyphs(menu));

        Host.Script.Press(Key.Down);
        Host.Step(2);
        Assert.False(menu.ShowsGlyphs);
        Assert.True(menu.label.enabled);
        Assert.Contains("Enter", menu.label.text);
    }
}
