// The packaged pages' one way to talk to the application, over the page-side bridge that the web view
// puts into every page. A classic script (file:// pages cannot load modules); it defines GantrelBridge.
//
//   GantrelBridge.send(type, fields)      a message the application does not answer
//   GantrelBridge.request(type, fields, options)
//                                         a request with a fresh responseId; resolves with the answer.
//                                         options.timeout (ms): reject instead of waiting for ever, for
//                                         the application sends no answer to a request it refuses
//   GantrelBridge.on(type, listener)      messages of that type that the application sends on its own;
//                                         returns a function that removes the listener again
//   GantrelBridge.off(type, listener)     removes a listener
(() => {
  'use strict';
  if (window.GantrelBridge) {
    return;
  }
  const listeners = new Map();
  let nextId = 0;

  const bridge = () => {
    if (!window._HalvaneBridge) {
      throw new Error('The message bridge is missing: this page must be shown by the application.');
    }
    return window._HalvaneBridge;
  };

  const newResponseId = () => `${Date.now().toString(36)}-${(nextId++).toString(36)}-${Math.random().toString(36).slice(2, 8)}`;

  const dispatch = (message) => {
    if (!message || typeof message !== 'object') {
      return;
    }
    for (const listener of [...(listeners.get(message.type) || [])]) {
      try {
        listener(message);
      } catch (error) {
        console.error(error);
      }
    }
  };

  const off = (type, listener) => {
    const list = listeners.get(type);
    const index = list ? list.indexOf(listener) : -1;
    if (index >= 0) {
      list.splice(index, 1);
    }
  };

  window.GantrelBridge = Object.freeze({
    send(type, fields) {
      bridge().sendMessage(Object.assign({ type }, fields));
    },
    request(type, fields, options) {
      const answer = bridge().sendMessage(Object.assign({ type, responseId: newResponseId() }, fields));
      const timeout = options && options.timeout;
      if (!(timeout > 0)) {
        return answer;
      }
      let timer = 0;
      const expiry = new Promise((resolve, reject) => {
        timer = setTimeout(() => reject(new Error(`No answer to ${type} within ${timeout} ms.`)), timeout);
      });
      return Promise.race([answer, expiry]).finally(() => clearTimeout(timer));
    },
    on(type, listener) {
      if (!listeners.has(type)) {
        listeners.set(type, []);
      }
      listeners.get(type).push(listener);
      return () => off(type, listener);
    },
    off,
  });

  if (window._HalvaneBridge) {
    window._HalvaneBridge.addEventListener('messageReceived', dispatch);
  }
})();
