using System.Globalization;
using Engine;

namespace Game.Frontend;

/// <summary>
/// The rate-us panel: the player lights one to five stars; a low rating (fewer than four stars)
/// offers a thank-you button, a high one the button to the store page. A rating r is the index of
/// the chosen star (0 is one star, 4 five stars).
///
/// Hooks: started (the panel's first opening) - stores and shows a rating of five stars.
/// </summary>
public sealed class RateUs : Component
{
    public const string RatingKey = "Rating";
    public const int FirstHighRating = 3;

    /// <summary>The rating the panel opens with: five stars.</summary>
    public const int OpeningRating = 4;

    /// <summary>The lit star images, from the first star.</summary>
    public List<SceneObject> stars = new();

    /// <summary>Offered for a low rating.</summary>
    public SceneObject? ThanksBtn;

    /// <summary>Offered for a high rating: the way to the store page.</summary>
    public SceneObject? VisitBtn;

    /// <summary>The star index last given.</summary>
    public int rating = OpeningRating;

    /// <summary>The store page opened by <see cref="Visit"/>.</summary>
    public string? RateUsLink;

    protected override void OnStarted()
    {
        Runtime.Settings.SetInt(RatingKey, OpeningRating);
        rating = Runtime.Settings.GetInt(RatingKey);
        GiveRating(rating);
    }

    /// <summary>The star buttons: lights stars 0 to <paramref name="r"/>, offers the matching button and stores the rating.</summary>
    public void GiveRating(int r)
    {
        if (r < 0)
        {
            Log.Warning($"GiveRating({r.ToString(CultureInfo.InvariantCulture)}): a rating is a star index from 0; the press is ignored.");
            return;
        }
        for (int i = 0; i < stars.Count; i++)
        {
            if (!stars[i].Exists()) continue;
            stars[i].SetActive(false);
            if (i <= r) stars[i].SetActive(true);
        }
        bool high = r >= FirstHighRating;
        if (ThanksBtn.Exists()) ThanksBtn!.SetActive(!high);
        if (VisitBtn.Exists()) VisitBtn!.SetActive(high);
        rating = r;
        Runtime.Settings.SetInt(RatingKey, r);
    }

    public void Visit() => Runtime.App.OpenLink(RateUsLink);
}
