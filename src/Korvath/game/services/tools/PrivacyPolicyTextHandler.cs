using System.Collections;
using Korvath.Engine;
using Korvath.Engine.UI;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>Grows the privacy-policy text's rectangle downward by one font height per line.</summary>
public sealed class PrivacyPolicyTextHandler : Behaviour
{
    public RectTransform? textRect;
    public Text? text;
    public float realFontSize = 20f;

    /// <summary>Reserved for a remote policy text; the shipped text is the editor's.</summary>
    public void FetchRemote()
    {
    }

    public void HandleTextSize()
    {
        if (!textRect || !text)
            return;
        int lines = Math.Max(1, text!.text.Split('\n').Length);
        textRect!.offsetMin = new System.Numerics.Vector2(0f, -realFontSize * lines);
    }

    protected override void Start() => StartCoroutine(Settle());

    private static IEnumerator Settle()
    {
        yield return new WaitForSeconds(0.1f);
    }
}
