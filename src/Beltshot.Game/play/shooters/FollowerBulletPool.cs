using Beltshot.Engine.Resources;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Play.Shooters;

/// <summary>
/// The scene's bullets that are done, kept to be fired again: a shot takes a bullet of its template from here
/// before it clones the template, and a bullet that is done comes back here, deactivated, instead of being
/// destroyed. A bullet from here is armed as a fresh clone would be: the template's settings, no target, no owner.
/// </summary>
public sealed class FollowerBulletPool : Component
{
    public const string NodeName = "FollowerBulletPool";

    private readonly Dictionary<Template, Stack<FollowerBullet>> idle = [];

    /// <summary>A pool for the scene's shots, on a node of its own under the scene root; the scene builder makes one.</summary>
    public static FollowerBulletPool AddTo(Scene scene) => scene.CreateNode(NodeName).AddComponent<FollowerBulletPool>();

    /// <summary>How many bullets of <paramref name="template"/> wait here.</summary>
    public int IdleCount(Template template) => idle.TryGetValue(template, out Stack<FollowerBullet>? stack) ? stack.Count : 0;

    protected override void OnDestroy()
    {
        foreach (Stack<FollowerBullet> stack in idle.Values)
            while (stack.Count > 0)
                if (stack.Pop() is { IsDestroyed: false } bullet) bullet.Node.Destroy();
    }

    /// <summary>
    /// Clones <paramref name="template"/> until <paramref name="count"/> of its bullets wait here, for the level build:
    /// shots then take bullets from here instead of cloning in play. A bullet cloned here waits deactivated under the
    /// scene root without having woken, so when it is fired it wakes as a fresh clone does.
    /// </summary>
    public void Reserve(Template template, int count)
    {
        if (Scene is not { } scene || IsDestroyed || IsDestroyPending) return;
        if (!idle.TryGetValue(template, out Stack<FollowerBullet>? stack)) idle[template] = stack = new Stack<FollowerBullet>(count);
        stack.EnsureCapacity(count);
        while (stack.Count < count)
        {
            Node node = template.Build();
            if (node.GetComponent<FollowerBullet>() is not { } bullet)
            {
                node.Destroy();
                return;
            }
            bullet.JoinPool(this, template);
            node.SetActive(false);
            node.SetParent(scene.Root, keepWorldPosition: true);
            stack.Push(bullet);
        }
    }

    /// <summary>A waiting bullet of <paramref name="template"/>, still deactivated; null when none waits.</summary>
    internal FollowerBullet? TakeIdle(Template template)
    {
        if (!idle.TryGetValue(template, out Stack<FollowerBullet>? stack)) return null;
        while (stack.Count > 0)
        {
            FollowerBullet bullet = stack.Pop();
            // One destroyed from outside while it waited is simply forgotten.
            if (!bullet.IsDestroyed && !bullet.IsDestroyPending && !bullet.Node.IsDestroyPending && bullet.Scene == Scene) return bullet;
        }
        return null;
    }

    /// <summary>Takes back a bullet that is done: it is deactivated at once. False when it cannot wait here.</summary>
    internal bool Return(FollowerBullet bullet, Template template)
    {
        if (IsDestroyed || IsDestroyPending || bullet.Scene != Scene || bullet.Node.IsDestroyPending) return false;
        bullet.Node.SetActive(false);
        if (!idle.TryGetValue(template, out Stack<FollowerBullet>? stack)) idle[template] = stack = new Stack<FollowerBullet>();
        stack.Push(bullet);
        return true;
    }
}
