namespace Gantrel.Input;

using Gantrel.Engine.Core;
using Gantrel.Engine.Services;
using Gantrel.Platform;
using Gantrel.Shared;

/// <summary>
/// The model of one tracked remote, which also reports when that remote connects or disconnects.
/// </summary>
public class TrackedRemote : EnhancedComponent
{
    public const string OCULUS_GO_PRODUCT_NAME = "Oculus Go";

    // Set in the scene, as the vendor's remote-model component is configured.
    public SceneObject? m_modelGearVrController;
    public SceneObject? m_modelOculusGoController;
    public OculusRemote m_controller;
    public bool m_isOculusGo;
    public bool m_prevControllerConnected;
    public bool m_prevControllerConnectedCached;

    /// <summary>Raised when <see cref="IsConnected"/> changes.</summary>
    public event EventHandler? ConnectionStateChanged;

    /// <summary>Initially false; the remote of <see cref="m_controller"/> is connected.</summary>
    public bool IsConnected { get; private set; }

    private long _polledFrame = -1;

    /// <summary>The remote model that is shown, if any.</summary>
    public SceneObject? VisibleModel =>
        m_modelOculusGoController is { ActiveInHierarchy: true } ? m_modelOculusGoController
        : m_modelGearVrController is { ActiveInHierarchy: true } ? m_modelGearVrController
        : null;
    private bool _productKnown;

    protected override void Start() => ReadProduct();

    protected override void Update() => Poll();

    /// <summary>
    /// Reads the remote's connection once per frame. The controller calls this too, because it turns
    /// the remote's object off while gaze is active and an inactive object gets no frame hooks: without
    /// it a remote that reconnects would never be noticed.
    /// </summary>
    public void Poll()
    {
        if (_polledFrame == Time.FrameCount)
        {
            return;
        }
        _polledFrame = Time.FrameCount;
        if (!_productKnown)
        {
            ReadProduct();
        }

        var connected = HeadsetRuntime.Oculus.IsConnected(m_controller);
        var changed = connected != IsConnected;
        IsConnected = connected;
        if (changed)
        {
            OnConnectionStateChanged();
        }

        if (connected != m_prevControllerConnected || !m_prevControllerConnectedCached)
        {
            m_modelOculusGoController?.SetActive(connected && m_isOculusGo);
            m_modelGearVrController?.SetActive(connected && !m_isOculusGo);
            m_prevControllerConnected = connected;
            m_prevControllerConnectedCached = true;
        }
    }

    private void ReadProduct()
    {
        m_isOculusGo = HeadsetRuntime.Current.ProductName == OCULUS_GO_PRODUCT_NAME;
        _productKnown = true;
    }

    protected virtual void OnConnectionStateChanged() => ConnectionStateChanged?.Invoke(this, EventArgs.Empty);
}
