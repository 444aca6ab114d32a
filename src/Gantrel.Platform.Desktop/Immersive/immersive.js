// Immersive sessions for pages of a browser that has no headset of its own. The emulation runtime
// stands in for navigator.xr. It is large, so the application sends it only to a page that looks at
// navigator.xr: until it is there, navigator.xr answers with promises that wait for it. A page that
// never looks pays for nothing but this script. The application hears when an immersive session
// starts and ends, and drives the session through window.__gantrelImmersive:
//
//   update([hx, hy, hz, hw, cx, cy, cz, qx, qy, qz, qw, trigger, stickX, stickY])
//                        the head's orientation, the controller's place relative to the head and
//                        its orientation (in the runtime's space: right-handed, -z ahead), its
//                        trigger (0 or 1) and thumbstick (-1..1); true while a session runs
//   end()                ends the running session (the user pressed Back)
//   install()            sets up the runtime the application has just run in the page (window.IWER)
//   refuse()             the page gets no runtime: navigator.xr is the browser's own again
//
// Only the top document of a web site gets a runtime: a frame inside the page cannot fill the view,
// and the browser's own pages (file:) never ask for one.
(() => {
  'use strict';
  if (window !== window.top || window.__gantrelImmersive || (location.protocol !== 'https:' && location.protocol !== 'http:')) {
    return;
  }
  const post = window['__IMMERSIVE_BINDING__'];
  if (typeof post !== 'function') {
    return;
  }
  try {
    delete window['__IMMERSIVE_BINDING__'];
  } catch (e) {
    // A binding that cannot be removed still only carries reports the application checks.
  }
  const blockedOrigins = __BLOCKED_ORIGINS__;
  if (blockedOrigins.includes(location.origin)) {
    return;
  }

  let device = null;
  let deviceState = null;
  let session = null;
  const report = (message) => post(JSON.stringify(message));

  // Settles with true once the runtime is installed, with false when the page gets none.
  let runtimeSettled = null;
  let runtimeReady = null;
  let startSession = null;
  function requestRuntime() {
    if (!runtimeReady) {
      runtimeReady = new Promise((resolve) => {
        runtimeSettled = resolve;
      });
      report({ kind: 'runtime' });
      // An answer that never comes (the page was left meanwhile) leaves the browser's own.
      setTimeout(() => refuse(), 10000);
    }
    return runtimeReady;
  }

  const needsGesture = (mode) => mode === 'immersive-vr' && !(navigator.userActivation && navigator.userActivation.isActive);
  const gestureError = () => new DOMException('An immersive session must be started by a user gesture such as a click.', 'SecurityError');

  // navigator.xr until the runtime is there: each call waits for it, then goes on with it (or, when
  // the page gets none, with the browser's own).
  class WaitingXRSystem extends EventTarget {
    isSessionSupported(mode) {
      return requestRuntime().then(() => navigator.xr.isSessionSupported(mode));
    }

    requestSession(mode, options) {
      // The gesture counts when the page asks, not when the runtime has arrived.
      if (needsGesture(mode)) {
        return Promise.reject(gestureError());
      }
      return requestRuntime().then((installed) => installed ? startSession(mode, options) : navigator.xr.requestSession(mode, options));
    }
  }
  const waiting = new WaitingXRSystem();

  function installDevice(runtime) {
    deviceState = runtime.P_DEVICE;
    const config = Object.assign({}, runtime.metaQuest3, {
      name: 'Gantrel headset',
      supportedSessionModes: ['inline', 'immersive-vr'],
      supportedFeatures: ['viewer', 'local', 'local-floor', 'bounded-floor', 'unbounded'],
      userAgent: navigator.userAgent,
    });
    const created = new runtime.XRDevice(config, { stereoEnabled: true });
    // The runtime looks at the browser's own navigator.xr while it takes its place.
    delete navigator.xr;
    created.installRuntime({ forceInstall: true });
    // One hand-held controller, as the browser has one mouse.
    if (created.controllers.left) {
      created.controllers.left.connected = false;
    }
    const system = navigator.xr;
    const request = system.requestSession.bind(system);
    startSession = (mode, options) => request(mode, options).then((started) => {
      if (mode === 'immersive-vr') {
        track(started);
      }
      return started;
    });
    Object.defineProperty(system, 'requestSession', {
      configurable: true,
      value(mode, options) {
        return needsGesture(mode) ? Promise.reject(gestureError()) : startSession(mode, options);
      },
    });
    device = created;
  }

  function install() {
    const runtime = globalThis.IWER;
    delete globalThis.IWER;
    if (device || !runtimeSettled || !runtime) {
      return false;
    }
    try {
      installDevice(runtime);
    } catch (e) {
      report({ kind: 'failed', message: String(e && e.message || e) });
      refuse();
      return false;
    }
    runtimeSettled(true);
    return true;
  }

  function refuse() {
    if (device || !runtimeSettled) {
      return;
    }
    const own = Object.getOwnPropertyDescriptor(navigator, 'xr');
    if (own && own.get) {
      delete navigator.xr;
    }
    runtimeSettled(false);
  }

  function track(started) {
    session = started;
    // Each session begins looking ahead: the page's spaces are laid out from where the head is now,
    // which the runtime otherwise learns only at the next frame.
    device.quaternion.set(0, 0, 0, 1);
    device[deviceState].updateViews();
    // The application gives the page the shape of the view once the session runs; the canvas
    // follows, since the runtime sized it only when the page first drew.
    const fit = () => {
      const canvas = device.appCanvas;
      if (canvas && session === started) {
        canvas.width = innerWidth;
        canvas.height = innerHeight;
      }
    };
    addEventListener('resize', fit);
    started.addEventListener('end', () => {
      removeEventListener('resize', fit);
      if (session === started) {
        session = null;
      }
      report({ kind: 'ended' });
    }, { once: true });
    report({ kind: 'started' });
  }

  Object.defineProperty(navigator, 'xr', {
    configurable: true,
    enumerable: true,
    get() {
      requestRuntime();
      return waiting;
    },
  });

  // The runtime reads the trigger once a frame: a click that is over before the next frame would be
  // lost, so its release waits until a frame has seen the press.
  let triggerHeld = false;
  let pressUnseen = false;
  function pressTrigger(controller, held) {
    if (held === triggerHeld) {
      return;
    }
    triggerHeld = held;
    if (held) {
      controller.updateButtonValue('trigger', 1);
      pressUnseen = true;
      const pressed = session;
      // Frame callbacks run after the frame took in the input.
      pressed.requestAnimationFrame(() => {
        pressUnseen = false;
        if (!triggerHeld) {
          controller.updateButtonValue('trigger', 0);
        }
      });
    } else if (!pressUnseen) {
      controller.updateButtonValue('trigger', 0);
    }
  }

  const control = Object.freeze({
    update(state) {
      if (!device || !session || !Array.isArray(state) || state.length < 12) {
        return false;
      }
      device.quaternion.set(state[0], state[1], state[2], state[3]);
      const controller = device.controllers.right;
      if (controller) {
        const head = device.position;
        controller.position.set(head.x + state[4], head.y + state[5], head.z + state[6]);
        controller.quaternion.set(state[7], state[8], state[9], state[10]);
        pressTrigger(controller, !!state[11]);
        if (state.length >= 14) {
          controller.updateAxes('thumbstick', state[12], state[13]);
        }
      }
      return true;
    },
    end() {
      if (!session) {
        return false;
      }
      session.end().catch(() => {});
      return true;
    },
    install,
    refuse,
  });
  Object.defineProperty(window, '__gantrelImmersive', { value: control, configurable: false, writable: false, enumerable: false });
})();
