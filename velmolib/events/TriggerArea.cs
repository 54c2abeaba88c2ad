using Engine;

namespace VelmoLib;

/// <summary>
/// Turns the contacts of a trigger collider into events: another collider entering or leaving the
/// volume sends the enter or exit event with that collider as payload, to everyone or up the parents.
/// </summary>
public class TriggerArea : Behaviour
{
    public const string DefaultEnterEvent = "TriggerArea.DefaultEnterEvent";
    public const string DefaultExitEvent = "TriggerArea.DefaultExitEvent";

    public Collider? _triggerCollider;
    public bool _useWireframe;
    public Color _color = Color.Red;
    public string _triggerEnterEventName = DefaultEnterEvent;
    public string _triggerExitEventName = DefaultExitEvent;
    public bool _useGlobalDispatch;

    public Collider? triggerCollider => _triggerCollider;

    protected override void Start()
    {
        if (_triggerCollider == null) _triggerCollider = GetComponent<Collider>();
        if (_triggerCollider == null) throw new InvalidOperationException("[TriggerArea::Start] TriggerArea MUST have a collider!");
    }

    protected override void OnTriggerEnter(Collider other) => send(_triggerEnterEventName, other);

    protected override void OnTriggerExit(Collider other) => send(_triggerExitEventName, other);

    private void send(string eventName, Collider other)
    {
        var e = new Event<Collider>(eventName, other);
        if (_useGlobalDispatch) this.dispatchEvent(e, false);
        else this.propagateEvent(e);
    }
}
