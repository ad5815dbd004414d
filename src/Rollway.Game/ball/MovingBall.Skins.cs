using Rollway.Engine;

namespace com.qev.game;

public partial class MovingBall
{
    private const float BurstPush = 3f;

    /// <summary>
    /// Puts a skin's model on the ball in place of the current one, in its pose and under its name; nothing changes
    /// when the ball already wears that skin.
    /// </summary>
    public void SetBall(GameObject? model)
    {
        if (model == null)
        {
            return;
        }

        if (transform.childCount == 0)
        {
            Log.Error($"The ball '{Name}' has no holder for its model: skin '{model.Name}' is not put on.");
            return;
        }

        var skin = model.GetComponent<Character>();
        if (skin == null)
        {
            Log.Error($"Skin template '{model.Name}' has no Character: the ball keeps its model.");
            return;
        }

        var holder = transform.GetChild(0);
        var current = holder.childCount > 0 ? holder.GetChild(0) : null;
        if (current != null && current.GetComponent<Character>() is { } worn && worn.characterName == skin.characterName)
        {
            return;
        }

        var copy = Instantiate(model, holder);
        if (current != null)
        {
            copy.transform.localPosition = current.localPosition;
            copy.transform.rotation = current.rotation;
            copy.transform.localScale = current.localScale;
            copy.Name = current.gameObject.Name;
        }

        freeRotation = skin.freeRotation;
        if (current != null)
        {
            DestroyImmediate(current.gameObject);
        }

        copy.transform.SetAsFirstSibling();
        ball = copy;
        copy.SetActive(true);
    }

    /// <summary>
    /// Bursts the current model into its skin's debris, under the level and in the model's pose. A death
    /// (<paramref name="volume"/>) lets the pieces fall apart with the ball's motion; a form change also pushes them
    /// outwards. With <paramref name="changeCameraTarget"/> the camera follows the first piece.
    /// </summary>
    public void ExplodeSliceBall(bool volume, bool changeCameraTarget)
    {
        var holder = transform.childCount > 0 ? transform.GetChild(0) : null;
        var model = holder != null && holder.childCount > 0 ? holder.GetChild(0).gameObject : null;
        if (model == null)
        {
            Log.Error($"The ball '{Name}' has no model to burst.");
            return;
        }

        var skin = model.GetComponent<Character>();
        if (skin == null)
        {
            Log.Error($"The ball's model '{model.Name}' has no Character: it bursts into nothing.");
            return;
        }

        var template = skin.Explode_Thin;
        if (template == null)
        {
            Log.Error($"Skin '{skin.characterName}' has no Explode_Thin debris: the ball bursts into nothing.");
            return;
        }

        template.SetActive(false);
        var parent = GameManager.Instance is { } game && game.level != null ? game.level.transform : null;
        var debris = Instantiate(template, parent);
        debris.transform.position = model.transform.position;
        debris.transform.rotation = model.transform.rotation;
        debris.transform.localScale = model.transform.localScale;
        debris.Name = template.Name;
        var burst = debris.GetComponent<SliceExplodeBall>();
        if (burst == null)
        {
            Log.Error($"Debris '{template.Name}' of skin '{skin.characterName}' has no SliceExplodeBall: the ball bursts into nothing.");
            DestroyImmediate(debris);
            return;
        }

        burst.explosionForce = volume ? 0f : BurstPush;
        burst.currentBall = true;
        debris.SetActive(true);
        if (changeCameraTarget && smoothFollowCamera != null && debris.transform.childCount > 0 && debris.transform.GetChild(0).childCount > 0)
        {
            smoothFollowCamera.ChaangeCameraTarget(debris.transform.GetChild(0).GetChild(0), true);
        }
    }
}
