/*
 * Checks that instantiating a configured button yields a self-sufficient one. The test sets up a
 * template with a listener, key binding, caption and fill, clones it under the fixture's root,
 * then hides the template and drives only the copy. State is compared first, then behaviour, since
 * references still aimed at the template would show only there.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Crowbot.Platform.UI;
using Xunit;

namespace Crowbot.Platform.Tests.UI;

public class UiCloneTests
{
    private sealed class Counter : Behaviour
    {
        public int clicks;
        public void OnClick() => clicks++;
    }

    [Fact]
    public void A_copied_button_keeps_its_look_layout_binding_and_listeners_pointing_into_the_copy()
    {
        using var f = new UiFixture();
        Button template = UIBuilder.Button(f.Root, "level", "1", new Vector2(0, 0), new Vector2(100, 100), new Vector2(150, 150));
        Counter counter = template.gameObject.AddComponent<Counter>();
        template.onClick.AddPersistentListener(counter.OnClick);
        KeyBinding kb = UIBuilder.Bind(template, Key.Alpha1);
        template.interactable = false;
        ((Image)template.targetGraphic!).fillAmount = 0.4f;
        template.GetComponentInChildren<Text>()!.text = "LOCKED";

        Button copy = EngineObject.Instantiate(template.gameObject, f.Root).GetComponent<Button>()!;
        copy.GetComponent<UIRect>()!.anchoredPosition = new Vector2(400, 100);
        // Both buttons are bound to Alpha1, so the template is switched off before any input is
        // sent.
        template.gameObject.SetActive(false);
        f.Frame();

        Assert.False(copy.interactable);
        Assert.Equal(0.4f, ((Image)copy.targetGraphic!).fillAmount);
        Assert.NotSame(template.targetGraphic, copy.targetGraphic);
        Assert.Equal("LOCKED", copy.GetComponentInChildren<Text>()!.text);
        KeyBinding copiedKey = copy.GetComponent<KeyBinding>()!;
        Assert.Same(copy, copiedKey.button);
        Assert.NotSame(kb.labelText, copiedKey.labelText);

        // The clone inherited the disabled state. One click plus one key tap must then give 2 on
        // the copy's own Counter and 0 on the template's.
        copy.interactable = true;
        f.ClickOn(copy);
        f.Tap(Key.Alpha1);
        Assert.Equal(2, copy.GetComponent<Counter>()!.clicks);
        Assert.Equal(0, counter.clicks);
        Assert.Equal(new Rect(400, 100, 150, 150), copy.screenRect);
    }
}
