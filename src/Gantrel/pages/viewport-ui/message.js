// A text of the application's own for the user, given as HTML in the "message" parameter; the
// application writes it (the quit prompt, for one), so it is shown as HTML, links and all.
(() => {
  'use strict';
  const { h } = GantrelPages;

  GantrelPages.register('message', {
    title: 'Message',
    render(root, params) {
      const message = h('div', { className: 'message', id: 'message' });
      message.innerHTML = params.get('message') || '';
      // Links of the form href="#" only carry an onclick; following them would leave this page.
      message.addEventListener('click', (event) => {
        const link = event.target instanceof Element ? event.target.closest('a[href]') : null;
        if (link && link.getAttribute('href') === '#') {
          event.preventDefault();
        }
      });
      root.append(h('section', { className: 'card message-card' }, message));
    },
  });
})();
