namespace Edgewise.Engine.Scene;

/// <summary>
/// The components of a scene that others need to find every frame (cameras, renderers, effects, lighting),
/// listed by kind as they are enabled and dropped as they are disabled, so finding them is a look-up rather
/// than a walk of the tree. The scene knows only the kinds it is given: the leaves register themselves.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<Type, RegisteredList> _lists = new();

    internal SceneRegistry(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The live components registered as <typeparamref name="T"/>, in the order they were enabled.</summary>
    public ItemList<T> Of<T>() where T : Component => ListFor<T>().View;

    /// <summary>Lists <paramref name="component"/> under <typeparamref name="T"/> until it is unregistered; a second call does nothing.</summary>
    public void Add<T>(T component) where T : Component
    {
        if (component.Registration is { } current)
        {
            if (ReferenceEquals(current.Owner, this)) return;
            current.Remove(component);
        }
        ListFor<T>().Add(component);
    }

    /// <summary>Drops <paramref name="component"/> from whichever scene's list holds it.</summary>
    public static void Remove(Component component) => component.Registration?.Remove(component);

    internal RegisteredList<T> ListFor<T>() where T : Component
    {
        if (_lists.TryGetValue(typeof(T), out var list)) return (RegisteredList<T>)list;
        var made = new RegisteredList<T>(this);
        _lists.Add(typeof(T), made);
        return made;
    }

    internal abstract class RegisteredList(SceneRegistry owner)
    {
        public SceneRegistry Owner { get; } = owner;

        public abstract void Remove(Component c);

        /// <summary>Moves <paramref name="c"/> to the same kind's list of <paramref name="scene"/> (an object surviving a load).</summary>
        public abstract void MoveTo(Component c, Scene scene);
    }

    internal sealed class RegisteredList<T>(SceneRegistry owner) : RegisteredList(owner) where T : Component
    {
        private readonly List<T> _items = new();

        public ItemList<T> View => field ??= new ItemList<T>(_items);

        public void Add(T c)
        {
            _items.Add(c);
            c.Registration = this;
        }

        public override void Remove(Component c)
        {
            if (!ReferenceEquals(c.Registration, this)) return;
            _items.Remove((T)c);
            c.Registration = null;
        }

        public override void MoveTo(Component c, Scene scene)
        {
            if (ReferenceEquals(scene.Registry, Owner)) return;
            Remove(c);
            scene.Registry.ListFor<T>().Add((T)c);
        }
    }
}
