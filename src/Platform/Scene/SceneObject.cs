namespace Tarvix.Platform;

/// <summary>A named place in the scene that carries components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];

    internal SceneObject(Scene scene, string name, Transform transform, Transform? parent)
    {
        Scene = scene;
        Name = name;
        Transform = transform;
        transform.Attach(this, parent);
        IsActiveInHierarchy = parent?.Object.IsActiveInHierarchy ?? true;
    }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; }

    /// <summary>The name given at creation; several objects may share it.</summary>
    public string Name { get; }

    /// <summary>Where the object stands, and its parent and children.</summary>
    public Transform Transform { get; }

    /// <summary>The object's components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own switch; turning it off hides and stops everything below it too.</summary>
    public bool IsActive
    {
        get;
        set
        {
            field = value;
            SyncActivity();
        }
    } = true;

    /// <summary>Whether this object and all its parents are active.</summary>
    public bool IsActiveInHierarchy { get; private set; }

    /// <summary>Whether <see cref="Destroy"/> has removed the object.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Creates a component, adds it and runs its creation and enable callbacks at once.</summary>
    public T Add<T>()
        where T : Component, new() => Add(new T());

    /// <summary>Adds a component and runs its creation and enable callbacks at once.</summary>
    public T Add<T>(T component)
        where T : Component
    {
        AddAll(component);
        return component;
    }

    /// <summary>Adds several components together, so that each finds the others when it is created.</summary>
    public void AddAll(params ReadOnlySpan<Component> components)
    {
        foreach (var component in components)
        {
            component.Attach(this);
            _components.Add(component);
            Scene.Register(component);
        }

        foreach (var component in components)
        {
            component.Create();
        }
    }

    /// <summary>The object's first component of a type, or null; its children's are not searched.</summary>
    public T? Get<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of a type on this object or below it, inactive ones included.</summary>
    public T? GetInChildren<T>()
        where T : class
    {
        var found = Get<T>();
        for (var i = 0; found is null && i < Transform.Children.Count; i++)
        {
            found = Transform.Children[i].Object.GetInChildren<T>();
        }

        return found;
    }

    /// <summary>Removes the object, its children and their components from the scene.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        SyncActivity();
        foreach (var child in Transform.Children.ToArray())
        {
            child.Object.Destroy();
        }

        foreach (var component in _components.ToArray())
        {
            component.Destroy();
        }

        Transform.Detach();
    }

    internal void Remove(Component component) => _components.Remove(component);

    private void SyncActivity()
    {
        var active = IsActive && !IsDestroyed && (Transform.Parent?.Object.IsActiveInHierarchy ?? true);
        if (active == IsActiveInHierarchy)
        {
            return;
        }

        IsActiveInHierarchy = active;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].SyncActivity();
        }

        for (var i = 0; i < Transform.Children.Count; i++)
        {
            Transform.Children[i].Object.SyncActivity();
        }
    }
}
