// The built-in pages share this one document; the route after "#/" picks the page, so moving between
// them is a fragment change that the bridge reports as "viewport://ROUTE". Each page's script registers
// itself here; rendering starts once every script has run.
//
//   GantrelPages.register(name, { title, render(root, params, page) })
//       render fills root; params are the route's query (URLSearchParams); page.isCurrent() turns false
//       once the user has left, and page.onLeave(fn) registers clean-up for that moment
//   GantrelPages.h(tag, props, ...children)  builds elements; strings become text, never HTML
//   GantrelPages.linkFor(url)                the href that opens a visited address here, or null
//   GantrelPages.webText(text)               a title from the web, without direction overrides
(() => {
  'use strict';
  const pages = new Map();
  const FALLBACK_PAGE = 'error';
  let leaveCurrent = () => {};

  // Properties: className, text, dataset (object), on (object of listeners); any other key is an
  // attribute, skipped when null, undefined or false.
  const h = (tag, props, ...children) => {
    const element = document.createElement(tag);
    for (const [key, value] of Object.entries(props || {})) {
      if (value === null || value === undefined || value === false) {
        continue;
      }
      if (key === 'className') {
        element.className = value;
      } else if (key === 'text') {
        element.textContent = value;
      } else if (key === 'dataset') {
        Object.assign(element.dataset, value);
      } else if (key === 'on') {
        for (const [type, listener] of Object.entries(value)) {
          element.addEventListener(type, listener);
        }
      } else {
        element.setAttribute(key, value === true ? '' : String(value));
      }
    }
    for (const child of children.flat()) {
      if (child === null || child === undefined || child === false) {
        continue;
      }
      element.append(child instanceof Node ? child : document.createTextNode(String(child)));
    }
    return element;
  };

  // Addresses of the built-in pages are "viewport://NAME…", which the browser cannot open: routes of
  // this document become fragments, other packaged pages their files. Only schemes that open a page
  // become links, so a recorded "javascript:" address can never run in these trusted pages.
  const VIEWPORT_SCHEME = 'viewport://';
  const OPENABLE_SCHEMES = new Set(['http:', 'https:', 'ftp:', 'file:']);
  const linkFor = (url) => {
    if (typeof url !== 'string' || url === '') {
      return null;
    }
    if (url.toLowerCase().startsWith(VIEWPORT_SCHEME)) {
      const rest = url.slice(VIEWPORT_SCHEME.length);
      const name = rest.split(/[?#]/)[0];
      if (name === '' || pages.has(name)) {
        return `#/${rest}`;
      }
      return /^[a-zA-Z]+$/.test(name) ? `../static/${name}.html${rest.slice(name.length)}` : null;
    }
    try {
      return OPENABLE_SCHEMES.has(new URL(url).protocol) ? url : null;
    } catch (error) {
      return null;
    }
  };

  const currentRoute = () => {
    const route = location.hash.replace(/^#\/?/, '');
    const split = route.indexOf('?');
    const name = split < 0 ? route : route.slice(0, split);
    return { name: name || 'home', params: new URLSearchParams(split < 0 ? '' : route.slice(split + 1)) };
  };

  const show = () => {
    leaveCurrent();
    const { name, params } = currentRoute();
    const key = pages.has(name) ? name : FALLBACK_PAGE;
    const page = pages.get(key);
    let current = true;
    const cleanups = [];
    leaveCurrent = () => {
      current = false;
      for (const cleanup of cleanups.splice(0)) {
        try {
          cleanup();
        } catch (error) {
          console.error(error);
        }
      }
    };
    const root = document.getElementById('page');
    root.replaceChildren();
    document.body.dataset.page = key;
    document.title = page.title;
    window.scrollTo(0, 0);
    page.render(root, params, {
      isCurrent: () => current,
      onLeave: (cleanup) => cleanups.push(cleanup),
    });
  };

  // Text from the web (a title) as these pages show it: explicit direction overrides and embeddings
  // are dropped, so that it cannot turn its own letters round; the element showing it is isolated.
  const webText = (text) => String(text ?? '').replace(/[\u202A-\u202E]/g, '');

  window.GantrelPages = Object.freeze({
    h,
    webText,
    linkFor,
    register(name, page) {
      pages.set(name, page);
    },
  });

  addEventListener('hashchange', show);
  if (document.readyState === 'loading') {
    document.addEventListener('DOMContentLoaded', show, { once: true });
  } else {
    queueMicrotask(show);
  }
})();
