// The page side of the message bridge, present in every page before the page's own scripts.
//
//   _HalvaneBridge.sendMessage(message)   sends an object (or its JSON text) to the application; when the
//                                          message has a responseId, the returned promise resolves with the
//                                          application's answer of the same responseId
//   _HalvaneBridge.addEventListener(type, listener) / removeEventListener(type, listener)
//                                          "messageReceived": a message from the application (an object)
//   _HalvaneBridge.emit(type, detail)      used by the application to raise an event
//   _HalvaneBridge.respondToEvent(answer)  used by the application to answer a request of this document;
//                                          an answer with any other responseId reaches no listener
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

  // The built-in pages keep their private data in the application. The browser's storage for file://
  // is one place shared with every local file the user opens, so it is closed to them.
  const packagedPages = __PACKAGED_PAGE_URLS__;
  if (location.protocol === 'file:' && packagedPages.some((prefix) => location.href.startsWith(prefix))) {
    for (const name of ['localStorage', 'sessionStorage', 'indexedDB']) {
      Object.defineProperty(window, name, {
        get() {
          throw new DOMException('Built-in pages keep their data in the application, not in the browser\'s storage.', 'SecurityError');
        },
        configurable: false,
      });
    }
  }
  // Longer messages are dropped by the application; refusing them here tells the page why.
  const MAX_MESSAGE_CHARS = __MAX_MESSAGE_CHARS__;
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

  // The responseId of a request, whether the page sent an object or its JSON text.
  const requestId = (message) => {
    let value = message;
    if (typeof message === 'string') {
      try {
        value = JSON.parse(message);
      } catch (error) {
        return undefined;
      }
    }
    return typeof value === 'object' && value !== null ? value.responseId : undefined;
  };

  const bridge = {
    sendMessage(message) {
      const text = typeof message === 'string' ? message : JSON.stringify(message);
      if (typeof text !== 'string' || text.length > MAX_MESSAGE_CHARS) {
        return Promise.reject(new RangeError(`A bridge message may have at most ${MAX_MESSAGE_CHARS} characters.`));
      }
      const responseId = requestId(message);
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
    // Only an answer to a request of this very document gets through; any other reaches no listener.
    respondToEvent(answer) {
      const responseId = answer && answer.responseId !== undefined && answer.responseId !== null ? String(answer.responseId) : null;
      const resolve = responseId === null ? undefined : pendingRequests.get(responseId);
      if (!resolve) {
        return;
      }
      pendingRequests.delete(responseId);
      resolve(answer);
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
