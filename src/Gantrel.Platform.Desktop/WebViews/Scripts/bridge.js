// The page side of the message bridge, present in every page before the page's own scripts.
//
//   _HalvaneBridge.sendMessage(message)   sends an object (or its JSON text) to the application; when the
//                                          message has a responseId, the returned promise resolves with the
//                                          application's answer of the same responseId
//   _HalvaneBridge.addEventListener(type, listener) / removeEventListener(type, listener)
//                                          "messageReceived": a message from the application (an object)
//   _HalvaneBridge.emit(type, detail)      used by the application to raise an event
//   _HalvaneBridge.respondToEvent(answer)  used by the application to answer a request
//   _HalvaneBrowserAgent.navigateToUrl(urlAction)
//                                          moves the page back to a URL it showed before without reloading
//
// Reports of URL and title changes do not come from here: the browser watches those itself, and such
// messages sent through sendMessage are dropped.
(() => {
  'use strict';
  if (window._HalvaneBridge) {
    return;
  }
  const post = window['__BRIDGE_BINDING__'];
  const listeners = new Map();
  const pendingRequests = new Map();

  const emit = (type, detail) => {
    const list = listeners.get(String(type));
    if (!list) {
      return;
    }
    for (const listener of [...list]) {
      try {
        listener(detail);
      } catch (error) {
        console.error(error);
      }
    }
  };

  const bridge = {
    sendMessage(message) {
      const text = typeof message === 'string' ? message : JSON.stringify(message);
      const responseId = typeof message === 'object' && message !== null ? message.responseId : undefined;
      let answer = Promise.resolve(undefined);
      if (responseId !== undefined && responseId !== null && responseId !== '') {
        answer = new Promise((resolve) => pendingRequests.set(String(responseId), resolve));
      }
      post(text);
      return answer;
    },
    addEventListener(type, listener) {
      if (typeof listener !== 'function') {
        return;
      }
      const key = String(type);
      if (!listeners.has(key)) {
        listeners.set(key, []);
      }
      listeners.get(key).push(listener);
    },
    removeEventListener(type, listener) {
      const list = listeners.get(String(type));
      const index = list ? list.indexOf(listener) : -1;
      if (index >= 0) {
        list.splice(index, 1);
      }
    },
    emit,
    respondToEvent(answer) {
      const responseId = answer && answer.responseId !== undefined && answer.responseId !== null ? String(answer.responseId) : null;
      const resolve = responseId === null ? undefined : pendingRequests.get(responseId);
      if (resolve) {
        pendingRequests.delete(responseId);
        resolve(answer);
      }
      emit('responseReceived', answer);
    },
  };
  bridge.on = bridge.addEventListener;

  const sameDocument = (a, b) => a.origin === b.origin && a.pathname === b.pathname && a.search === b.search;

  const agent = {
    navigateToUrl(urlAction) {
      const url = urlAction && (urlAction.Url || urlAction.url);
      if (!url) {
        return;
      }
      const target = new URL(url, location.href);
      if (target.href === location.href) {
        return;
      }
      if (target.origin !== location.origin) {
        location.assign(target.href);
        return;
      }
      // Walking the page's own session history lets the site see the popstate or hashchange it expects.
      const nav = window.navigation;
      if (nav && typeof nav.entries === 'function' && nav.currentEntry) {
        const current = nav.currentEntry.index;
        let best = null;
        for (const entry of nav.entries()) {
          if (entry.url === target.href && entry.index !== current
              && (best === null || Math.abs(entry.index - current) < Math.abs(best.index - current))) {
            best = entry;
          }
        }
        if (best) {
          nav.traverseTo(best.key);
          return;
        }
      }
      if (sameDocument(target, new URL(location.href))) {
        if (target.hash !== '') {
          location.hash = target.hash;
        } else {
          const oldURL = location.href;
          history.pushState(history.state, '', target.href);
          window.dispatchEvent(new HashChangeEvent('hashchange', { oldURL, newURL: location.href }));
        }
        return;
      }
      history.pushState(history.state, '', target.href);
      window.dispatchEvent(new PopStateEvent('popstate', { state: history.state }));
    },
  };

  const freeze = (name, value) => Object.defineProperty(window, name, {
    value: Object.freeze(value), writable: false, enumerable: false, configurable: false,
  });
  freeze('_HalvaneBridge', bridge);
  freeze('_HalvaneBrowserAgent', agent);
})();
