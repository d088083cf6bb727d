using Plankora.Engine;

namespace Plankora.Tests.Tutorial;

/// <summary>A tutorial step's words stand where the hand never passes.</summary>
public sealed class TutorialCaptionTests
{
    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    public void The_steps_words_are_clear_of_the_hands_path_from_the_bar_to_the_board(int width, int height)
    {
        using var t = new TutorialGame(width: width, height: height);
        t.WaitStep(0);
        t.host.Frames(10);
        var hand = t.tutorial.handTutGobj!.transform.GetChild(t.tutorial.currentStep).gameObject.GetComponent<TutorialHand>()!;
        var caption = TransformSearch.FindRecursive(hand.transform, TutorialHand.CaptionName)!;
        var y = caption.localPosition.Y;
        // The hand hangs about its own width below the fingertip, which travels between from and to.
        var low = MathF.Min(hand.from.Y, hand.to.Y) - TutorialTemplates.HandWidth - 0.3f;
        var high = MathF.Max(hand.from.Y, hand.to.Y) + 0.3f;
        Assert.True(y < low || y > high, $"the words at {y} lie on the hand's way from {hand.from} to {hand.to}");
    }
}
