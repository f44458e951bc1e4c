/*
 * Advances tweens in the order they were added and removes the inactive ones after the loop, so
 * indexes stay valid during it.
 */
namespace Kesto;

internal sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];

    public int Count => _tweens.Count;

    public void Add(Tween tween) => _tweens.Add(tween);

    public void Update(float seconds)
    {
        // A tween added by a callback during the loop is first advanced in the next Update.
        var count = _tweens.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            bool running;
            try
            {
                running = _tweens[i].Advance(seconds);
            }
            catch (Exception e)
            {
                // Removal goes by IsActive, so without this a throwing tween would stay and be
                // advanced again.
                _tweens[i].Kill();
                Log.Exception(e, "tween");
                running = false;
            }
            finished |= !running;
        }
        if (finished) _tweens.RemoveAll(static t => !t.IsActive);
    }
}
