using Rollway.Engine;

namespace com.qev.game;

public partial class MovingBall
{
    private const float BurstPush = 3f;

    // Copies of each debris template made for one level: a crowd of four ball debris plus the one arriving that
    // pushes the oldest out.
    private const int DebrisPerTemplate = 5;

    // The model made for each skin template so far. The one worn is on the holder; the others wait, switched off,
    // beside it under the ball, so changing forms back and forth makes nothing anew.
    private readonly Dictionary<GameObject, GameObject> keptModels = [];

    // The template each kept model was copied from. A model's debris is a child of the model, so a worn copy's debris
    // is a copy of its template's: the level's pool is made of, and taken for, the template's, whichever copy bursts.
    private readonly Dictionary<GameObject, GameObject> modelTemplates = [];

    // The debris copies of each template, made ahead for the level they lie in.
    private readonly Dictionary<GameObject, List<SliceExplodeBall>> debrisPools = [];
    private GameObject? debrisLevel;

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

        var copy = KeptModel(model, holder);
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
            Park(current.gameObject);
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

        if (template.GetComponent<SliceExplodeBall>() != null && PooledDebris(model) is { } pooled)
        {
            template = pooled;
        }

        template.SetActive(false);
        var parent = GameManager.Instance is { } game && game.level != null ? game.level.transform : null;
        var debris = FreeDebris(template, parent);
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

        // Crowd control takes the first of the level's debris for the oldest.
        debris.transform.SetAsLastSibling();
        debris.SetActive(true);
        if (changeCameraTarget && smoothFollowCamera != null && debris.transform.childCount > 0 && debris.transform.GetChild(0).childCount > 0)
        {
            smoothFollowCamera.ChaangeCameraTarget(debris.transform.GetChild(0).GetChild(0), true);
        }
    }

    /// <summary>
    /// Makes the debris of every model the ball can burst into on this level (its skin, paper and metal models) ahead,
    /// switched off under the level, so bursting in play makes nothing anew.
    /// </summary>
    public void MakeDebrisAhead()
    {
        var parent = GameManager.Instance is { } game && game.level != null ? game.level.transform : null;
        if (parent == null)
        {
            return;
        }

        var made = new List<SliceExplodeBall>();
        MakeDebrisAhead(CharacterManager.currentCharacter != null ? CharacterManager.currentCharacter : ball, parent, made);
        MakeDebrisAhead(paperBall, parent, made);
        MakeDebrisAhead(metalBall, parent, made);
        SliceExplodeBall.Prepare(made);

        // The level goes into a world that outlives it (the ball's body stays): its bursts take their contact
        // pairs from pools sized by the play before.
        Engine.Physics.MakeRoomForContactPairs();
    }

    private void MakeDebrisAhead(GameObject? model, Transform parent, List<SliceExplodeBall> made)
    {
        var template = model != null ? PooledDebris(model) : null;
        if (template == null || template.GetComponent<SliceExplodeBall>() == null)
        {
            return;
        }

        var pool = DebrisPool(template, parent);
        while (pool.Count < DebrisPerTemplate)
        {
            var debris = MakeDebris(template, parent);
            made.Add(debris);
            pool.Add(debris);
        }
    }

    private List<SliceExplodeBall> DebrisPool(GameObject template, Transform parent)
    {
        // Pools of a level that was left went with it.
        if (debrisLevel != parent.gameObject)
        {
            debrisPools.Clear();
            debrisLevel = parent.gameObject;
        }

        if (!debrisPools.TryGetValue(template, out var pool))
        {
            pool = new List<SliceExplodeBall>(DebrisPerTemplate);
            debrisPools[template] = pool;
        }

        return pool;
    }

    // A hidden copy of the template's debris from the level's pool, or a new one when every copy is out.
    private GameObject FreeDebris(GameObject template, Transform? parent)
    {
        if (parent == null || template.GetComponent<SliceExplodeBall>() == null)
        {
            return Instantiate(template, parent);
        }

        var pool = DebrisPool(template, parent);
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i] == null)
            {
                pool.RemoveAt(i);
            }
        }

        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool[i].gameObject.activeSelf)
            {
                return pool[i].gameObject;
            }
        }

        var made = MakeDebris(template, parent);
        pool.Add(made);
        return made.gameObject;
    }

    private static SliceExplodeBall MakeDebris(GameObject template, Transform parent)
    {
        var copy = Instantiate(template, parent);
        copy.Name = template.Name;
        var burst = copy.GetComponent<SliceExplodeBall>()!;
        burst.pooled = true;
        return burst;
    }

    // The ball's model for a skin template: the one made before, or a new copy the first time.
    private GameObject KeptModel(GameObject template, Transform holder)
    {
        if (keptModels.TryGetValue(template, out var kept) && kept != null)
        {
            kept.transform.SetParent(holder, false);
            return kept;
        }

        var copy = Instantiate(template, holder);
        keptModels[template] = copy;
        modelTemplates[copy] = template;
        return copy;
    }

    // The debris the level's pool holds for a model: its template's when the model is a kept copy, else its own.
    private GameObject? PooledDebris(GameObject model)
    {
        var source = modelTemplates.TryGetValue(model, out var template) && template != null ? template : model;
        var skin = source.GetComponent<Character>();
        return skin != null ? skin.Explode_Thin : null;
    }

    // A model taken off: one kept for its template waits beside the holder, switched off; any other is destroyed.
    private void Park(GameObject model)
    {
        if (keptModels.ContainsValue(model))
        {
            model.SetActive(false);
            model.transform.SetParent(transform, false);
        }
        else
        {
            DestroyImmediate(model);
        }
    }
}
