// Asks the browser before the page's own use of a permission: location, notifications, camera,
// microphone, reading the clipboard and MIDI. The browser asks the user (or remembers the answer for
// the site) and sets the permission; only then does the page's call go on, and the browser itself
// grants or refuses it. The site named to the user is the browser's own knowledge of the page's
// address, never anything this script says.
(() => {
  'use strict';
  if (window.top !== window || window.__gantrelPermissionsWrapped) {
    return;
  }
  const ask = window['__PERMISSION_BINDING__'];
  if (typeof ask !== 'function') {
    return;
  }
  // Page script cannot call the binding itself.
  delete window['__PERMISSION_BINDING__'];
  let next = 0;
  const waiting = new Map();
  Object.defineProperty(window, '__gantrelPermissionsWrapped', { value: true });
  Object.defineProperty(window, '__gantrelPermissionAnswered', {
    value: (id) => {
      const resolve = waiting.get(id);
      waiting.delete(id);
      if (resolve) {
        resolve();
      }
    },
  });
  const request = (names) => new Promise((resolve) => {
    if (names.length === 0) {
      resolve();
      return;
    }
    const id = ++next;
    waiting.set(id, resolve);
    ask(JSON.stringify({ id, names }));
  });
  const wrap = (target, name, names) => {
    const original = target && target[name];
    if (typeof original !== 'function') {
      return;
    }
    Object.defineProperty(target, name, {
      configurable: true,
      writable: true,
      value: function (...args) {
        return request(names(...args)).then(() => original.apply(this, args));
      },
    });
  };

  if (window.Geolocation) {
    const geolocation = Geolocation.prototype;
    const getCurrentPosition = geolocation.getCurrentPosition;
    const watchPosition = geolocation.watchPosition;
    const clearWatch = geolocation.clearWatch;
    geolocation.getCurrentPosition = function (success, error, options) {
      request(['geolocation']).then(() => getCurrentPosition.call(this, success, error, options));
    };
    // A watch's number is given at once; the browser's own follows once the question is answered.
    const watches = new Map();
    let nextWatch = 0;
    geolocation.watchPosition = function (success, error, options) {
      const watch = ++nextWatch;
      watches.set(watch, null);
      request(['geolocation']).then(() => {
        if (watches.has(watch)) {
          watches.set(watch, watchPosition.call(this, success, error, options));
        }
      });
      return watch;
    };
    geolocation.clearWatch = function (watch) {
      const real = watches.get(watch);
      watches.delete(watch);
      if (real !== null && real !== undefined) {
        clearWatch.call(this, real);
      }
    };
  }
  if (window.Notification) {
    const requestPermission = Notification.requestPermission;
    Notification.requestPermission = function (callback) {
      return request(['notifications']).then(() => requestPermission.call(Notification)).then((result) => {
        if (typeof callback === 'function') {
          callback(result);
        }
        return result;
      });
    };
  }
  if (window.MediaDevices) {
    wrap(MediaDevices.prototype, 'getUserMedia', (constraints) => [
      ...(constraints && constraints.video ? ['camera'] : []),
      ...(constraints && constraints.audio ? ['microphone'] : []),
    ]);
  }
  if (window.Clipboard) {
    wrap(Clipboard.prototype, 'readText', () => ['clipboard-read']);
    wrap(Clipboard.prototype, 'read', () => ['clipboard-read']);
  }
  wrap(Navigator.prototype, 'requestMIDIAccess', () => ['midi']);
})();
